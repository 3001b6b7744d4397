/// <summary>
/// The one-line cues a level can show about a piece it introduces: a level file's <c>cue</c> names one of these
/// strings keys, one for every kind of piece (and each fuse, and each ball colour).
/// </summary>
public static class LevelCues
{
    public static readonly string[] Keys =
    {
        "cue.carve", "cue.green", "cue.pink", "cue.red", "cue.cup", "cue.wall", "cue.rock", "cue.sugar", "cue.stone",
        "cue.block", "cue.coin", "cue.peg", "cue.bouncy", "cue.bar", "cue.hinge", "cue.spinner", "cue.spring",
        "cue.bom", "cue.bomtime",
    };

    public static bool IsKey(string key) => Array.IndexOf(Keys, key) >= 0;
}
