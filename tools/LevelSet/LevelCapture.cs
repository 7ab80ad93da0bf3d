namespace Glossworks.Tools.LevelSet;

public static class LevelCapture
{
    public static int Run(string[] args) => 0;
}
