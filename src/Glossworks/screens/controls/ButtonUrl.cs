using Glossworks.Engine;

namespace Glossworks;

/// <summary>A button that opens one of the publisher's pages.</summary>
public sealed class ButtonUrl : ButtonBase
{
    public enum UrlLinks { Terms = 0, PrivacyPolicy = 1 }

    public UrlLinks urlToOpen;

    /// <summary>The system holds no addresses of its own: both give the empty text.</summary>
    public string GetUrl() => "";

    public override void OnClick() => Application.OpenUrl(GetUrl());
}
