/*
 * Listens to PlayerData.OnValueChanged only while enabled. On enabling and at each change,
 * OnDataChanged gives the image the sprite from the subclass's GetSprite, then calls
 * SetupImageSettings, which runs even when no image was found.
 */
using Glossworks.Engine;

namespace Glossworks;

/// <summary>An image whose look follows the player data, refreshed on every player-data change.</summary>
public abstract class ImageDataDisplayerBase<T> : Component where T : struct, Enum
{
    public T data;

    private Image? _image;
    private bool listening;

    public Image? image => _image.IsLive() ? _image : _image = GetComponent<Image>();

    protected override void OnEnable()
    {
        // The flag keeps a repeated enable from subscribing twice, which would refresh twice per
        // change.
        if (!listening)
        {
            PlayerData.OnValueChanged += OnDataChanged;
            listening = true;
        }
        OnDataChanged();
    }

    protected override void OnDisable()
    {
        if (listening) PlayerData.OnValueChanged -= OnDataChanged;
        listening = false;
    }

    public virtual void OnDataChanged()
    {
        var img = image;
        if (img != null) img.Sprite = GetSprite();
        SetupImageSettings();
    }

    public abstract Sprite? GetSprite();

    public abstract void SetupImageSettings();
}
