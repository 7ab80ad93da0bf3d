/*
 * Starts the main scene with the first-play flag set and follows both ways out of the avatar
 * choice. Accepting an avatar clears the flag and stores the choice, while going back leaves the
 * flag set and still reaches the main panel.
 */
using Glossworks.Tests.Flow;

namespace Glossworks.Tests.screens.panels;

/// <summary>A first play-through opens on the avatar choice; the card waits filled behind it.</summary>
public class MainPanelFirstPlayTests
{
    [Fact]
    public void AFirstTimePlayerChoosesAnAvatarBeforeTheMainPanel()
    {
        using var g = new MainSceneFixture(() => PlayerData.FirstPlaythrough = true);
        Assert.True(g.Shown("Canvas/Panels/AvatarSelect"));
        Assert.False(g.Shown("Canvas/Panels/Main"));
        Assert.Same(g.Level!.clientRequestInfo.clientAvatar, g.Main.clientRequestAvatar!.Sprite);
        // This log line marks an advert offer, so the waiting main panel must not have made one
        // yet.
        Assert.DoesNotContain(g.Run.Logs, l => l.Message.StartsWith("ZELTATEST: RVTrack!"));

        g.Tap("Canvas/Panels/AvatarSelect/Avatars/Mia");
        g.Tap("Canvas/Panels/AvatarSelect/AcceptButton");
        g.Settle();
        Assert.False(PlayerData.FirstPlaythrough);
        Assert.Equal(1, PlayerData.SelectedAvatarIdx);
        Assert.True(g.Shown("Canvas/Panels/Main"));
        Assert.True(g.Shown("Canvas/Panels/Main/StartButton"));
    }

    [Fact]
    public void GoingBackWithoutAcceptingDoesNotSendThePlayerThereAgainThisRun()
    {
        using var g = new MainSceneFixture(() => PlayerData.FirstPlaythrough = true);
        g.Tap("Canvas/Panels/AvatarSelect/BackButton");
        g.Settle();
        Assert.True(g.Shown("Canvas/Panels/Main"));
        // The saved flag is still set, so when the panel opens again below, something other than
        // the flag must be holding back a second trip to the avatar choice.
        Assert.True(PlayerData.FirstPlaythrough);
        CanvasController.Open(CanvasController.Panels.Main);
        g.Settle();
        Assert.True(g.Shown("Canvas/Panels/Main"));
    }
}
