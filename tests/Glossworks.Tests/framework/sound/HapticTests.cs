/*
 * Checks that HapticFeedback.Generate turns a feedback type into one vibration of the expected
 * length, or into none when the player's switch is off, an advert is showing or the type is None.
 * The type 42, which has no name here, still vibrates for 100.
 */
using Glossworks.Engine;
using Glossworks.Engine.Testing;

namespace Glossworks.Tests.framework.sound;

public class HapticTests
{
    [Theory]
    [InlineData(UIFeedbackType.Success, true, false, 300)]
    [InlineData(UIFeedbackType.ImpactLight, true, false, 25)]
    [InlineData(UIFeedbackType.Error, true, false, 400)]
    [InlineData(UIFeedbackType.Success, false, false, 0)]
    [InlineData(UIFeedbackType.Success, true, true, 0)]
    [InlineData(UIFeedbackType.None, true, false, 0)]
    [InlineData((UIFeedbackType)42, true, false, 100)]
    public void VibrationsFollowTheSwitchAndTheAdvert(UIFeedbackType type, bool on, bool advert, long expected)
    {
        using var run = new HeadlessRunner();
        var ovra = new SceneObject("Services").AddComponent<OvraManager>();
        var obj = new SceneObject("GameManager");
        obj.AddComponent<GameManager>();
        PlayerData.VibrateEnabled = on;
        if (advert) ovra.HandlePauseGameMusic(true);
        var got = new List<long>();
        VynVibrator.Vibrated += got.Add;
        HapticFeedback.Generate(type);
        // An expected 0 stands for no event at all, not for a vibration of length zero.
        Assert.Equal(expected == 0 ? Array.Empty<long>() : new[] { expected }, got);
    }
}
