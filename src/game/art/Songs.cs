/// <summary>
/// The six songs. Each has its own key, tempo, metre, instruments and form, and runs over a minute before it loops;
/// the last bar of each leads back into its first.
/// </summary>
internal static class Songs
{
    /// <summary>
    /// Leaves out Layers.Lead because the section that uses it, Menu's first, passes null instead
    /// of a tune. That section adds Layers.Fill on top. The other songs list the layers of their
    /// openings in place, so a change here reaches Menu alone.
    /// </summary>
    private const Layers Intro = Layers.Pad | Layers.Counter | Layers.Bass | Layers.DrumsLight;

    /// <summary>The bakery's door: C major, 104 bpm, a plucked tune over pads, bells and soft drums.</summary>
    public static readonly Song Menu = new("menu", 104, 4, 0.5f, Voice.Pluck, Voice.Bell, 2, Comp.Pad, BassLine.Roots, Kit.Soft,
    [
        new("C F C G", null, Intro | Layers.Fill),
        new("C G Am F C F Dm G", MenuA, Layers.Lead | Layers.Pad | Layers.Bass | Layers.DrumsLight),
        new("C G Am F C F Dm G", MenuA, Layers.Lead | Layers.Counter | Layers.Pad | Layers.Bass | Layers.Drums | Layers.Fill),
        new("F G Em Am Dm G C G7", MenuB, Layers.Lead | Layers.LeadHigh | Layers.Pad | Layers.Bass | Layers.Drums | Layers.Fill),
        new("C G Am F C F Dm G", MenuA, Layers.Lead | Layers.Counter | Layers.Pad | Layers.Bass | Layers.Drums),
    ]);

    /// <summary>
    /// Must stay const: Menu's initialiser above reads it, and a static readonly field declared
    /// down here would still be null then. Bars are parted by | and match the section's chords one
    /// to one, 8 bars for "C G Am F C F Dm G". Each bar has 8 entries, two to a beat in a metre of
    /// 4, and every - or . counts as one. The first string ends in "| " so that bars 4 and 5 stay
    /// apart when joined. Three sections share this tune, so an edit changes them all.
    /// </summary>
    private const string MenuA =
        "G4 - C5 - E5 - D5 C5 | D5 - - - B4 - G4 - | A4 - C5 - E5 - D5 C5 | C5 - - - A4 - . . | " +
        "G4 - C5 - E5 - G5 - | A5 - G5 F5 E5 - C5 - | D5 - F5 - A5 - G5 F5 | E5 - D5 - - - . .";

    /// <summary>
    /// Lies lower than MenuA, A3 to C5 against G4 to A5, and its section adds Layers.LeadHigh. The
    /// last bar runs down over G7 to D4, which leads back to C, the first chord of the MenuA
    /// section that follows.
    /// </summary>
    private const string MenuB =
        "A4 - - G4 F4 - C4 - | D4 - - E4 F4 - D4 - | G4 - - F4 E4 - B3 - | C4 - E4 - A4 - . . | " +
        "F4 - - E4 D4 - A3 - | B3 - D4 - G4 - F4 - | E4 - G4 - C5 - - - | B4 - A4 - G4 - F4 D4";

    /// <summary>Vanilla: a music-box waltz in F major, 3/4 at 126, pizzicato oom-pah-pah and a triangle.</summary>
    public static readonly Song Vanilla = new("vanilla", 126, 3, 0.5f, Voice.MusicBox, Voice.Kalimba, 2, Comp.Waltz, BassLine.Waltz, Kit.Triangle,
    [
        new("F C7 F C7", null, Layers.Counter | Layers.Comp | Layers.Bass | Layers.DrumsLight),
        new("F F C C7 F F Bb Bb F Dm Gm C7 F Dm C7 F", VanillaA, Layers.Lead | Layers.Comp | Layers.Bass | Layers.Drums),
        new("Dm Dm A7 A7 Dm Dm Gm Gm Bb Bb F F Gm C7 F C7", VanillaB, Layers.Lead | Layers.Comp | Layers.Pad | Layers.Bass | Layers.Drums),
        new("F F C C7 F F Bb Bb F Dm Gm C7 F Dm C7 F", VanillaA, Layers.Lead | Layers.Counter | Layers.Comp | Layers.Bass | Layers.Drums),
    ]);

    /// <summary>
    /// The metre is 3, so a bar has 6 entries, not 8. There are 16 bars in four rows of four, one
    /// for each of the 16 chords in both sections that play it; a bar added here needs a chord in
    /// both.
    /// </summary>
    private const string VanillaA =
        "A4 - - - C5 - | F5 - - - E5 F5 | G5 - - - E5 - | C5 - - - - - | " +
        "A4 - - - C5 - | F5 - - - G5 A5 | Bb5 - - - A5 G5 | F5 - - - - - | " +
        "A5 - - - G5 F5 | D5 - - - F5 A5 | G5 - - - F5 D5 | E5 - - - C5 - | " +
        "F5 - A5 - C6 - | A5 - - - F5 D5 | G5 - - - E5 G5 | F5 - - - . .";

    /// <summary>
    /// C#5 in bar 4 is the major third of A7, outside the song's F major, so it changes if that
    /// chord does. The last bar climbs E, G, Bb over C7 and resolves into the F chord that opens
    /// VanillaA again.
    /// </summary>
    private const string VanillaB =
        "D5 - - - E5 F5 | A5 - - - - - | G5 - - - F5 E5 | C#5 - - - - - | " +
        "D5 - - - F5 A5 | D6 - - - C6 Bb5 | Bb5 - - - A5 G5 | D5 - - - - - | " +
        "D5 - - - F5 Bb5 | D6 - - - C6 Bb5 | A5 - - - G5 F5 | C5 - - - - - | " +
        "Bb4 - D5 - G5 - | Bb5 - - - A5 G5 | A5 - - - F5 - | E5 - G5 - Bb5 -";

    /// <summary>Strawberry: bouncy G major at 120 with a light shuffle, marimba, off-beat plucks, claps.</summary>
    public static readonly Song Strawberry = new("strawberry", 120, 4, 0.6f, Voice.Marimba, Voice.Pluck, 2, Comp.Offbeat, BassLine.Bounce, Kit.Claps,
    [
        new("G D", null, Layers.Bass | Layers.DrumsLight | Layers.Comp),
        new("G Em C D G Em Am D", StrawberryA, Layers.Band),
        new("G Em C D G Em Am D", StrawberryA, Layers.Band | Layers.LeadHigh | Layers.Pad | Layers.Fill),
        new("C D Bm Em Am D G D7", StrawberryB, Layers.Lead | Layers.Counter | Layers.Pad | Layers.Bass | Layers.Drums | Layers.Fill),
        new("G Em C D G Em Am D", StrawberryA, Layers.Band | Layers.Counter),
    ]);

    /// <summary>
    /// Played in three sections over the same 8 chords. The last bar spells the D chord, D, F#, A,
    /// which leads equally well to the next section's G or C.
    /// </summary>
    private const string StrawberryA =
        "D5 . B4 D5 G5 - . . | E5 . D5 E5 B5 - . . | C6 - B5 A5 G5 - E5 - | F#5 - - . A5 - . . | " +
        "D5 . B4 D5 G5 - A5 B5 | G5 - E5 - B4 - . . | C5 . E5 . A5 G5 F#5 E5 | D5 - - - F#5 - A5 -";

    /// <summary>
    /// The last bar comes down C, B, A, F# over D7; the seventh and third of that chord pull back
    /// to G, where StrawberryA starts again.
    /// </summary>
    private const string StrawberryB =
        "E5 - G5 - C6 . B5 . | A5 - F#5 - D5 - . . | D5 - F#5 - B5 . A5 . | G5 - - - E5 - . . | " +
        "A5 . G5 . E5 . C5 . | D5 - F#5 - A5 - C6 - | B5 - - - G5 - D5 - | C6 - B5 - A5 - F#5 -";

    /// <summary>Candy: a toy-synth tune in A major at 136, running sixteenth arpeggios, chip drums, a breakdown.</summary>
    public static readonly Song Candy = new("candy", 136, 4, 0.5f, Voice.SoftSquare, Voice.Bell, 4, Comp.Pad, BassLine.Pulse, Kit.Chip,
    [
        new("A E F#m E", null, Layers.Counter | Layers.Bass | Layers.DrumsLight | Layers.Fill),
        new("A E F#m D A E D E", CandyA, Layers.Lead | Layers.Pad | Layers.Bass | Layers.Drums),
        new("D E C#m F#m Bm E A E", CandyB, Layers.Lead | Layers.Counter | Layers.Bass | Layers.Drums | Layers.Fill),
        new("A E F#m D A E D E", CandyA, Layers.Lead | Layers.Counter | Layers.Pad | Layers.Bass | Layers.Drums),
        new("F#m D A E F#m D A E", CandyC, Layers.Lead | Layers.Pad | Layers.Bass | Layers.DrumsLight | Layers.Fill),
        new("A E F#m D", CandyShort, Layers.Lead | Layers.LeadHigh | Layers.Counter | Layers.Bass | Layers.Drums | Layers.Fill),
    ]);

    /// <summary>
    /// Sharps are written on each note, as in C#6 and G#5, though the key is A major. Two sections
    /// play this tune, and CandyShort takes up its opening.
    /// </summary>
    private const string CandyA =
        "C#6 - A5 - E5 - A5 - | B5 - G#5 - E5 - B5 - | A5 - F#5 - C#5 - F#5 A5 | F#5 - - - E5 - D5 - | " +
        "C#5 E5 A5 - C#6 - A5 - | B5 - G#5 - B5 - E6 - | D6 - C#6 - B5 - A5 - | G#5 - - - B5 - - -";

    /// <summary>
    /// The first three bars repeat one rhythm on notes of D, E and C#m, so a changed chord there
    /// needs changed notes. The last bar falls through the E chord to bring CandyA back on A.
    /// </summary>
    private const string CandyB =
        "F#5 . F#5 . A5 - F#5 - | G#5 . G#5 . B5 - G#5 - | E5 . E5 . G#5 - C#6 - | A5 - - - - - . . | " +
        "D6 - C#6 - B5 - F#5 - | G#5 - A5 - B5 - E5 - | A5 - C#6 - E6 - C#6 - | B5 - - - G#5 - E5 -";

    /// <summary>
    /// The breakdown's tune has only one or two notes to a bar, but the held bars are still written
    /// out to 8 entries.
    /// </summary>
    private const string CandyC =
        "C#6 - - - - - - - | A5 - - - - - - - | E5 - - - A5 - - - | G#5 - - - - - - - | " +
        "C#6 - - - E6 - - - | D6 - - - C#6 - - - | C#6 - - - A5 - - - | B5 - - - - - . .";

    /// <summary>
    /// Has 4 bars because its section has only 4 chords. The first three are CandyA's first three
    /// an octave lower, so C#6 becomes C#5; change both together. The fourth is its own and climbs
    /// from E4 to E5 before the song loops.
    /// </summary>
    private const string CandyShort =
        "C#5 - A4 - E4 - A4 - | B4 - G#4 - E4 - B4 - | A4 - F#4 - C#4 - F#4 A4 | E4 - G#4 - B4 - E5 -";

    /// <summary>Matcha: calm E minor pentatonic at 76, a breathy flute over kalimba, a deep bass and woodblocks.</summary>
    public static readonly Song Matcha = new("matcha", 76, 4, 0.5f, Voice.Flute, Voice.Kalimba, 2, Comp.Pad, BassLine.Long, Kit.Wood,
    [
        new("Em C", null, Layers.Counter | Layers.Pad | Layers.Bass),
        new("Em C G D Em C Am7 Em", MatchaA, Layers.Lead | Layers.Pad | Layers.Bass | Layers.DrumsLight),
        new("C D Bm Em C D Em Em", MatchaB, Layers.Lead | Layers.Counter | Layers.Pad | Layers.Bass | Layers.Drums | Layers.Fill),
        new("Em C G D Em C Am7 Em", MatchaA, Layers.Lead | Layers.Counter | Layers.Pad | Layers.Bass | Layers.Drums),
    ]);

    /// <summary>
    /// Uses only E, G, A, B and D. The chords reach beyond that scale, as with the F# in D, but the
    /// tune does not.
    /// </summary>
    private const string MatchaA =
        "B4 - - - E5 - D5 - | E5 - - - - - G5 - | D5 - - - B4 - A4 - | A4 - - - - - . . | " +
        "B4 - - - E5 - G5 - | A5 - - - G5 - E5 - | G5 - - - E5 - D5 - | E5 - - - - - . .";

    /// <summary>
    /// Keeps to MatchaA's five notes but sits higher, E5 to D6. Bars 7 and 8 repeat bars 3 and 4,
    /// first over Bm and Em, then over Em twice, so a change to either pair has to suit its own
    /// chords.
    /// </summary>
    private const string MatchaB =
        "G5 - - - A5 - G5 - | A5 - - - D6 - B5 - | B5 - - - A5 - G5 - | E5 - - - - - . . | " +
        "G5 - - - E5 - G5 - | A5 - - - B5 - D6 - | B5 - - - A5 - G5 - | E5 - - - - - . .";

    /// <summary>Chocolate: smooth jazz in B-flat at 92, swung, electric piano, walking bass and brushes.</summary>
    public static readonly Song Chocolate = new("chocolate", 92, 4, 0.64f, Voice.EPiano, Voice.Bell, 1, Comp.Rhodes, BassLine.Walking, Kit.Brush,
    [
        new("Bbmaj7 F7", null, Layers.Comp | Layers.Bass | Layers.DrumsLight),
        new("Bbmaj7 Gm7 Cm7 F7 Dm7 G7 Cm7 F7", ChocolateA, Layers.Band),
        new("Ebmaj7 Ab7 Bbmaj7 Gm7 Cm7 F7 Bbmaj7 F7", ChocolateB, Layers.Band | Layers.Fill),
        new("Bbmaj7 Gm7 Cm7 F7 Dm7 G7 Cm7 F7", ChocolateA, Layers.Band | Layers.LeadHigh),
    ]);

    /// <summary>
    /// B5 in bar 6 is natural on purpose: it is the major third of G7, while the Bb of the key
    /// would clash with it. Bar 1 starts on D, the third of Bbmaj7, not on its root.
    /// </summary>
    private const string ChocolateA =
        "D5 - F5 - A5 - G5 F5 | Bb5 - - - G5 - . . | Eb5 - G5 - Bb5 - A5 G5 | A5 - - - F5 - . Eb5 | " +
        "F5 - A5 - C6 - A5 F5 | B5 - - - G5 - F5 D5 | Eb5 - D5 - C5 - Bb4 G4 | A4 - C5 - Eb5 - - -";

    /// <summary>
    /// Ab5 and Gb5 in bar 2 belong to the borrowed Ab7 chord, and Gb5 slides down to the F5 of bar
    /// 3. The last bar ends on Eb5, the seventh of F7, a semitone above the D5 that starts
    /// ChocolateA.
    /// </summary>
    private const string ChocolateB =
        "G5 - Bb5 - D6 - - . | C6 - - Bb5 Ab5 - Gb5 - | F5 - - - D5 - F5 - | G5 - - - - - . . | " +
        "G5 - Eb5 - C5 - Eb5 G5 | A5 - F5 - C5 - Eb5 - | D5 - - - F5 - A5 - | C6 - A5 - F5 - Eb5 -";

    /// <summary>The five topics' songs, map1 to map5.</summary>
    public static readonly Song[] Topics = { Vanilla, Strawberry, Candy, Matcha, Chocolate };
}
