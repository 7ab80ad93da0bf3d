namespace Glossworks.Engine.Tests.App;

public class InputLatchTests
{
    [Theory]
    [InlineData(false, false, 1, 1, true, true, false)]  // a quick click between two frames
    [InlineData(true, true, 1, 1, true, true, true)]     // let go and pressed again between two frames
    [InlineData(false, true, 1, 0, true, false, true)]   // an ordinary press
    [InlineData(true, false, 0, 1, false, true, false)]  // an ordinary release
    [InlineData(false, false, 0, 0, false, false, false)]
    [InlineData(true, true, 0, 0, false, false, true)]   // held on
    public void TheFrameSeesEveryPressAndReleaseCountedSinceTheLastOne(
        bool heldBefore, bool heldNow, int presses, int releases, bool down, bool up, bool held)
    {
        var input = new InputState();
        input.SetPointerButton(heldBefore);
        input.Latch();
        input.SetPointerButton(heldNow, presses, releases);
        input.Latch();
        Assert.Equal((down, up, held), (input.PointerDown, input.PointerUp, input.PointerHeld));
        // The frame after sees no more of it.
        input.Latch();
        Assert.Equal((false, false, held), (input.PointerDown, input.PointerUp, input.PointerHeld));
    }
}
