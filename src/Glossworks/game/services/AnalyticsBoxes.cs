namespace Glossworks;

/// <summary>
/// Numbers and flags handed to analytics as objects, boxed once for the process (at the first event that sends
/// one, a level's start): the levels, tools and counts the events send are small, so an event boxes nothing.
/// </summary>
public static class AnalyticsBoxes
{
    private const int SmallNumbers = 1024;

    private static readonly object[] Small = MakeSmall();

    private static readonly object True = true, False = false;

    private static object[] MakeSmall()
    {
        var boxes = new object[SmallNumbers];
        for (int i = 0; i < boxes.Length; i++) boxes[i] = i;
        return boxes;
    }

    public static object Of(int number) => (uint)number < (uint)Small.Length ? Small[number] : number;

    public static object Of(bool flag) => flag ? True : False;
}
