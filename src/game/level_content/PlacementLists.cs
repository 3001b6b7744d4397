/// <summary>One placement: copy a template to a spawn point, under the set-up script's container or under "Canvas".</summary>
public readonly record struct Placement(string Template, string Spawn, bool UnderCanvas = false);

/// <summary>
/// The placement list of every level: which template goes to which spawn point, in order. Each topic's common first
/// entries are added in front of the further entries written here. Notation: "template>spawn,spawn; ...",
/// "g..g30" is g, g1 … g30, and a trailing " @Canvas" attaches that entry's copies to the "Canvas" object.
/// </summary>
public static class PlacementLists
{
    /// <summary>Set-up script names per topic, levels 1 … 20.</summary>
    public static string ScriptName(int topic, int level) => topic switch
    {
        1 => level == 1 ? "Level1" : "level" + level,
        2 => "pup" + level,
        3 => "candy" + level,
        4 => "spring" + level,
        5 => "s" + level,
        _ => throw new ArgumentOutOfRangeException(nameof(topic)),
    };

    /// <summary>
    /// Read as [topic - 1][level - 1], so a row's position is its level: inserting or removing one
    /// shifts every later level of that topic. Each topic needs 20 rows, because For checks only
    /// the numbers. LevelSetup looks names up by exact case, which makes "preStone" and "PreStone1"
    /// depend on their spelling, and a name it can't find stops the set-up at that entry, leaving
    /// the earlier copies in place. Numbers may be skipped: "dot,dot1,dot2,dot4..dot7" gives seven
    /// spawn points without dot3.
    /// </summary>
    private static readonly string[][] Further =
    {
        new[] // map1
        {
            "preCorn>corn; g>g1",
            "preCorn>corn; preG>g,g1,g2",
            "preCorn>corn; g>g1",
            "preCorn>corn; preG1>g; preG>g1",
            "preCorn>corn; preG>g",
            "preCorn>corn; preG>g,g1,g2",
            "preCorn>corn; preG>g,g1",
            "preCorn>corn; preG>g; preStone>stone",
            "preCorn>corn; preG>g,g1; preGold>gold,gold1,gold2",
            "preCorn>corn; preG>g",
            "preCorn>corn; preG>g; preS>s..s14",
            "preCorn>corn",
            "preCorn>corn; preG>g,g1; preStone>stone; PreStone1>stone1",
            "preBall1>ball1; preCorn>corn,corn1; preG>g,g1",
            "preBall1>ball1; preCorn>corn,corn1; preG>g; preGG>gg1,gg2",
            "preBall1>ball1; preCorn>corn,corn1; preG>g..g3; preGG>gg; preGold>gold",
            "preBall1>ball1; preCorn>corn,corn1; preG>g,g1,g2; preStone>stone",
            "preBall1>ball1; preCorn>corn,corn1; preG>g..g4; preGG>gg; preGold>gold",
            "preBall1>ball1; preBall2>ball2; preCorn>corn,corn1,corn2; preG>g,g1",
            "preBall1>ball1; preBall2>ball2; preCorn>corn,corn1,corn2; preG>g",
        },
        new[] // map2
        {
            "prePup>pup; preCorn>corn; preCornpup>cornpup; preG>g; preStone>stone",
            "preCorn>corn; preG>g..g3",
            "preCorn>corn; preG>g; preDot>dot",
            "prePup>pup; preCorn>corn; preCornpup>cornpup; preG>g..g3",
            "preCorn>corn; preDot>dot,dot1",
            "prePup>pup; preCorn>corn; preCornpup>cornpup; preG>g; preDot>dot; preStone>stone",
            "prePup>pup; preCorn>corn; preCornpup>cornpup; preChocolate>chocolate..chocolate3",
            "preGreen1>green1; preGreen2>green2; preCorn>corn,corn1,corn2; preChocolate>chocolate..chocolate5",
            "prePup>pup; preCorn>corn; preCornpup>cornpup; preG>g,g1; preG2>g2; preDot>dot,dot1",
            "prePup>pup; preCorn>corn; preCornpup>cornpup; preGxc>gxc,gxc1; preGcd1>gcd1; preGcd4>gcd4; preStone>stone",
            "prePup>pup; preCorn>corn; preCornpup>cornpup; preG>g,g1; preG2>g2",
            "prePup>pup; preRed>red; preCorn>corn; preCornred>cornred; preCornpup>cornpup; preG>g",
            "prePup>pup; preRed>red; preCorn>corn; preCornred>cornred; preCornpup>cornpup; preG>g; preG1>g1..g5",
            "prePup>pup; preRed>red; preCorn>corn; preCornred>cornred; preCornpup>cornpup; preG>g..g30",
            "prePup>pup; preRed>red; preCorn>corn; preCornred>cornred; preCornpup>cornpup; preG>g,g1; preStone>stone",
            "prePup>pup; preRed>red; preCorn>corn; preCornred>cornred; preCornpup>cornpup; preG>g,g1; preDot>dot,dot1,dot2,dot4..dot7",
            "prePup>pup; preRed>red; preCorn>corn; preCornred>cornred; preCornpup>cornpup; preG>g; preDot>dot,dot1",
            "prePup>pup; preRed>red; preCorn>corn; preCornred>cornred; preCornpup>cornpup; preG>g,g1; preChocolate>chocolate1..chocolate7",
            "prePup>pup; prePup1>pup1; preRed>red; preRed1>red1; preCorn>corn; preCornred>cornred,cornred1; preCornpup>cornpup,cornpup1",
            "preGreen1>green1; prePup>pup; prePup1>pup1; preRed>red; preRed1>red1; preCorn>corn,corn1; preCornred>cornred,cornred1; preCornpup>cornpup,cornpup1; preG>g,g1 @Canvas",
        },
        new[] // map3
        {
            "prePup>pup; preCorn>corn; preCornpup>cornpup; preG>g,g1,g2; preStone>stone; preBom>bom",
            "preCorn>corn; preBom>bom..bom4",
            "preCorn>corn; preStone>stone,stone1; preBom>bom",
            "prePup>pup; preCorn>corn; preCornpup>cornpup; preG>g; preGG1>g1; preGG>g2..g5; preGG1>g6; preGGG>g7; preStone>stone; preChocolate>chocolate,chocolate1",
            "prePup>pup; preCorn>corn; preCornpup>cornpup; preG>g,g1; preDot>dot,dot1; preChocolate>chocolate",
            "preCorn>corn; preG>g; preDot>dot,dot1; preBom>bom",
            "preCorn>corn; preG>g,g1; preGold>gold,gold1; preBom>bom",
            "preGreen1>green1; preRed>red; prePup>pup; preCorn>corn,corn1; preCornpup>cornpup; preCornred>cornred; preG>g2,g1; preG1>g",
            "prePup>pup; preCorn>corn; preCornpup>cornpup; preBom>g1,g",
            "prePup>pup; preCorn>corn; preCornpup>cornpup; preG>g1,g; preStone>stone,stone1",
            "preCorn>corn; preG>g..g5; preBom>bom",
            "preCorn>corn; preStone>g,g1; preG>g2; preChoco>g3",
            "preCorn>corn; preG>g",
            "preCorn>corn; preG>g; preBom>bom",
            "prePup>pup; preCorn>corn; preCornpup>cornpup; preG>g; preBom>bom",
            "preCorn>corn; preG>g,g1; preG1>g2,g3; preBom>bom",
            "preCorn>corn; preG>g..g3; preDot>dot; preBom>bom; preStone>stone",
            "prePup>pup; preCorn>corn; preCornpup>cornpup; preG>g..g4",
            "preCorn>corn; preStone>g..g11; preBom>bom",
            "prePup>pup; preRed>red; preCorn>corn; preCornpup>cornpup; preCornred>cornred; preStone>g..g4; preBom>bom,bom1,bom2",
        },
        new[] // map4
        {
            "prePup>pup; preCorn>corn; preCornpup>cornpup; preG>g; preG1>g1; preBom>bom,bom1",
            "prePup>pup; preCorn>corn; preCornpup>cornpup; preG>g; preG1>g1,g2; preBom>bom; preDot>dot..dot5; preRock>rock",
            "preCorn>corn; preDot>g; preRock>rock,rock1,rock2",
            "prePup>pup; preCorn>corn; preCornpup>cornpup; preDot>g; preDott>rock,rock1,rock2",
            "prePup>pup; preCorn>corn; preCornpup>cornpup; preG>g; preG1>g1; preG2>g2; preDott>dott,dott1,dott2; preDotfix>dotfix",
            "preCorn>corn; preG>g..g6; preG1>g7",
            "prePup>pup; preCorn>corn; preCornpup>cornpup; preG>g..g6; preGold>gold; preStone>stone",
            "preCorn>corn; preDot>dot; preGold>gold; preStone>stone",
            "prePup>pup; preRed>red; preCorn>corn; preCornpup>cornpup; preCornred>cornred; preG>g; preDot>dot; preBom>bom,bom1",
            "prePup>pup; preCorn>corn; preCornpup>cornpup; preG>g..g3; preStone>stone,stone1; preRock>rock",
            "preCorn>corn; preG>g..g3; preBom>bom,bom1",
            "preCorn>corn; preStone>stone",
            "preGreen1>green1; prePup>pup; preRed>red; preCorn>corn,corn1; preCornpup>cornpup; preCornred>cornred; preStone>g,g1,g2",
            "prePup>pup; preCorn>corn; preCornpup>cornpup; preStone>stone; preG>g; preChocosmall>chocosmall; preRock>rock; preChoco>choco",
            "preGr1>gr1; preGr2>gr2; preGr3>gr3; preGr4>gr4; preCorn>corn..corn4; preDot>g..g3; preBom>bom,bom1",
            "preCorn>corn; preG>g,g1; preG6>g2; preGfix>g3,g4,g5; preGfix1>g6,g7; preBom>bom",
            "preCorn>corn; preG>g,g1; preBom>bom",
            "preCorn>corn; preChoco>g..g5; preChocofix>g6,g7,g8",
            "prePup>pup; prePup1>pup1; preRed>red; preRed1>red1; preCorn>corn; preCornpup>cornpup,cornpup1; preCornred>cornred,cornred1; preStone>stone,stone1",
            "preGreen1>green1; prePup>pup; prePup1>pup1; preRed>red; preRed1>red1; preCorn>corn,corn1; preCornpup>cornpup,cornpup1; preCornred>cornred,cornred1; preG1>g4..g8",
        },
        new[] // map5
        {
            "preCorn>corn; preG>g,g1; preG1>g2; preDott>dott; preDot>dot",
            "prePup>pup; preRed>red; preCorn>corn; preCornpup>cornpup; preCornred>cornred; preStone>stone; preG>g,g1; preDot>dot; preBom>bom,bom1",
            "prePup>pup; preRed>red; preCorn>corn; preCornpup>cornpup; preCornred>cornred; preStone>stone,stone1,stone2; preG>g,g1,g2",
            "preGr1>gr1; preGr2>gr2; preGr3>gr3; prePup>pup; prePup1>pup1; preRed>red; preRed1>red1; preCorn>corn..corn3; preCornpup>cornpup,cornpup1; preCornred>cornred,cornred1; preStone>stone; preBom>bom",
            "prePup>pup; preCorn>corn; preCornpup>cornpup; preG>g",
            "prePup>pup; preRed>red; preCorn>corn; preCornpup>cornpup; preCornred>cornred; preG>g,g1",
            "prePup>pup; preCorn>corn; preCornpup>cornpup; preG>g..g7; preDot>dot,dot1",
            "prePup>pup; preRed>red; preCorn>corn; preCornpup>cornpup; preCornred>cornred; preG>g; preDot>dot; predott>dott,dott1",
            "prePup>pup; preRed>red; preCorn>corn; preCornpup>cornpup; preCornred>cornred; preDot>g..g3",
            "preCorn>corn; preDot>g; preStone>stone; preBom>bom",
            "preCorn>corn; preG>g; preChoco>choco..choco4",
            "preCorn>corn; preDot>g; preStone>stone; preBom>bom",
            "prePup>pup; preRed>red; preCorn>corn; preCornpup>cornpup; preCornred>cornred; preG>g; preG1>g1,g2",
            "preCorn>corn; preG>g,g1; preG1>g2,g3; preDot>dot; preBom>bom",
            "prePup>pup; preCorn>corn; preCornpup>cornpup; preG>g,g1; preG1>g2,g3; preG2>g4; preStone>stone; preBom>bom",
            "prePup>pup; preCorn>corn; preCornpup>cornpup; preG>g; preG1>g1; preStone>g2..g6; preBom>bom1,bom",
            "prePup>pup; preCorn>corn; preCornpup>cornpup; preG>g,g1; preG1>g2,g3; preBom>bom1,bom",
            "prePup>pup; preRed>red; preCorn>corn; preCornpup>cornpup; preCornred>cornred; preBom>bom; preStone>stone",
            "prePup>pup; preCorn>corn; preCornpup>cornpup; preG>g; preG1>g1,g2; preBom>bom",
            "preCorn>corn; preG>g,g1; preG1>g2..g5; preG2>g6,g7; preStone>stone; prerock>rock,rock1; preBom>bom",
        },
    };

    /// <summary>The "demo" script of map1 level 1: everything under "Canvas", no hints.</summary>
    public static readonly IReadOnlyList<Placement> Demo = Parse("preCake>cake @Canvas; preChoc>choc @Canvas; preBall>ball @Canvas; preCorn>corn @Canvas; prechoc1>choc1 @Canvas");

    /// <summary>
    /// Lists already parsed, by topic and level, both counted from 1. Demo above is parsed before
    /// this field is set, which works because Parse and its helpers use no static field.
    /// </summary>
    private static readonly Dictionary<(int, int), IReadOnlyList<Placement>> Cache = new();

    /// <summary>The whole list of a level, common first entries included.</summary>
    public static IReadOnlyList<Placement> For(int topic, int level)
    {
        // Rejects numbers outside the table before they become indexes. The limits 5 and 20 repeat
        // the table's size, so adding a topic or a level means changing them too.
        if (topic < 1 || topic > 5 || level < 1 || level > 20) throw new ArgumentOutOfRangeException($"map{topic} level {level}");
        // A Dictionary can't be read while another thread writes to it. Holding the lock from
        // lookup to store also means two callers asking for the same level don't both parse it.
        lock (Cache)
        {
            // Callers share this one instance, so a change made to it by one would reach the
            // others and later requests.
            if (Cache.TryGetValue((topic, level), out var cached)) return cached;
            // Topic 1 starts with cake and ball, the others with cake, choc and green. These names
            // need template and spawn point in every level of their topic.
            string common = topic == 1 ? "preCake>cake; preBall>ball" : "preCake>cake; preChoc>choc; preGreen>green";
            // The common entries go in front, so their copies are made first. Level 1 of topic 1
            // becomes cake, ball, corn and g1, in that order.
            var list = Parse(common + "; " + Further[topic - 1][level - 1]);
            // Stored only after Parse has succeeded, so a malformed row throws again on the next
            // request and leaves nothing half-made behind.
            Cache[(topic, level)] = list;
            return list;
        }
    }

    public static IReadOnlyList<Placement> Parse(string text)
    {
        var list = new List<Placement>();
        // Blank entries are dropped, so a trailing semicolon does no harm.
        foreach (var rawEntry in text.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var entry = rawEntry;
            bool canvas = entry.EndsWith("@Canvas", StringComparison.Ordinal);
            if (canvas) entry = entry[..^"@Canvas".Length].Trim();
            // An entry needs its ">": without one there is no second part, and reading parts[1]
            // below throws.
            var parts = entry.Split('>');
            string template = parts[0].Trim();
            foreach (var spawnItem in parts[1].Split(',', StringSplitOptions.TrimEntries))
                foreach (var spawn in Expand(spawnItem))
                    list.Add(new Placement(template, spawn, canvas));
        }
        return list;
    }

    /// <summary>
    /// Gives a plain name back unchanged and counts through a range. "g..g30" splits into ("g", 0)
    /// and ("g", 30) and yields 31 names, g, g1 and on to g30; "chocolate1..chocolate7" starts at 1
    /// and yields seven. As an iterator it runs only while Parse loops over it.
    /// </summary>
    private static IEnumerable<string> Expand(string item)
    {
        int dots = item.IndexOf("..", StringComparison.Ordinal);
        if (dots < 0) { yield return item; yield break; }
        var (prefix, from) = Split(item[..dots]);
        // Only the number of the right-hand end is used; the names are built from the left-hand
        // prefix, so both ends should carry the same one.
        var (_, to) = Split(item[(dots + 2)..]);
        // Number 0 stands for the bare name, since the first of a series has no digit. The end is
        // included, and a range whose end lies below its start yields nothing.
        for (int k = from; k <= to; k++) yield return k == 0 ? prefix : prefix + k;
    }

    /// <summary>
    /// Cuts the digits off the end of a name: "g30" gives ("g", 30), "dot4" gives ("dot", 4). A
    /// name without digits gets 0, which Expand turns back into the bare name. Leading zeros are
    /// lost in the number, so "g01" would come back as "g1".
    /// </summary>
    private static (string Prefix, int Number) Split(string name)
    {
        // Walks back from the end, so digits in the middle of a name stay in the prefix; the check
        // on i stops it at the start of an empty or all-digit name.
        int i = name.Length;
        while (i > 0 && char.IsDigit(name[i - 1])) i--;
        // If i never moved there are no digits, and int.Parse would throw on the empty rest, hence
        // the 0. The invariant culture keeps the result independent of the player's language
        // settings.
        return (name[..i], i == name.Length ? 0 : int.Parse(name[i..], System.Globalization.CultureInfo.InvariantCulture));
    }
}
