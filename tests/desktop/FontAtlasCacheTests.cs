/*
 * Checks the font atlas cache at two levels. The first tests call FontAtlasCache directly with a
 * small made-up entry: they write it, damage the file or change what is asked for, and expect
 * TryRead to return either the same entry or null. The last test starts the real program three
 * times on one data folder and tells from file times and bytes whether the atlas was reused or
 * made again. A null result is the normal signal to rasterise, so no damaged file may cause an
 * exception.
 */
using Pelvrin.Desktop;
using Pelvrin.Platform.Diagnostics;
using Pelvrin.Tests.Platform;

namespace Pelvrin.Tests.Desktop;

/// <summary>The primary font's atlas kept in the cache folder between starts: read back only whole and for the same font and settings.</summary>
public sealed class FontAtlasCacheTests
{
    /// <summary>
    /// Must match the first number of each group of four in the glyph list of Entry, in the same
    /// order.
    /// </summary>
    private static readonly int[] Codepoints = [0x41, 0x42, 0x410];

    /// <summary>Three glyphs in a 16 × 8 grey-and-alpha atlas with two mipmap levels, from a stand-in font file.</summary>
    private static FontAtlasEntry Entry(string fontFile)
    {
        // The size comes from DataSize, so the pixel array fits the width, height, format and
        // mipmap count passed to the entry below.
        var pixels = new byte[(int)FontAtlasEntry.DataSize(16, 8, 2, 2)];
        // The cast wraps past 255 (i = 37 gives 259, stored as 3), and the pattern repeats only
        // every 256 bytes, so shifted or missing data shows up in the comparison.
        for (int i = 0; i < pixels.Length; i++) pixels[i] = (byte)(i * 7);
        return new FontAtlasEntry(fontFile, 1, true, 72, 4, Codepoints,
            [0x41, 1, 2, 30, 0x42, -1, 0, 28, 0x410, 0, 3, 0],
            [0, 0, 5, 8, 5, 0, 5, 8, 10, 0, 6, 7.5f], 16, 8, 2, 2, 2, pixels);
    }

    /// <summary>
    /// Compares member by member because the entry read back has arrays of its own: Assert.Equal
    /// compares arrays by their elements, while a record's built-in equality would compare them by
    /// reference.
    /// </summary>
    private static void AssertSame(FontAtlasEntry expected, FontAtlasEntry? read)
    {
        Assert.NotNull(read);
        Assert.Equal((expected.FontFile, expected.FaceIndex, expected.Embolden, expected.Width, expected.Height, expected.Format, expected.Mipmaps),
            (read.FontFile, read.FaceIndex, read.Embolden, read.Width, read.Height, read.Format, read.Mipmaps));
        Assert.Equal(expected.Glyphs, read.Glyphs);
        Assert.Equal(expected.Recs, read.Recs);
        Assert.Equal(expected.Pixels, read.Pixels);
    }

    [Fact]
    public void An_atlas_is_read_back_as_written_and_nothing_is_left_beside_it()
    {
        using var temp = new TempFolder();
        string font = temp.File("face.ttf");
        File.WriteAllBytes(font, [1, 2, 3]);
        string file = temp.File("cache", FontAtlasCache.FileName);
        var entry = Entry(font);

        Assert.True(FontAtlasCache.Write(file, entry, null));

        AssertSame(entry, FontAtlasCache.TryRead(file, Codepoints, 72, 4));
        Assert.Equal([file], Directory.GetFiles(temp.File("cache")));
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("empty")]
    [InlineData("cut in half")]
    [InlineData("a pixel changed")]
    [InlineData("a glyph outside the atlas")]
    [InlineData("the hash changed")]
    [InlineData("not an atlas")]
    [InlineData("the font file changed")]
    [InlineData("the font file touched")]
    [InlineData("the font file is gone")]
    [InlineData("other codepoints")]
    [InlineData("another glyph size")]
    [InlineData("another padding")]
    public void A_damaged_or_stale_atlas_reads_as_none(string what)
    {
        using var temp = new TempFolder();
        string font = temp.File("face.ttf");
        File.WriteAllBytes(font, [1, 2, 3]);
        string file = temp.File(FontAtlasCache.FileName);
        // A valid file has to exist first; otherwise the null expected at the end would say
        // nothing about the change made in the switch.
        Assert.True(FontAtlasCache.Write(file, Entry(font), null));
        byte[] bytes = File.ReadAllBytes(file);
        int[] codepoints = Codepoints;
        int size = 72, padding = 4;

        // Flipping one bit always changes the byte and keeps the file's length, so a length check
        // alone cannot catch it. The offsets used below count from the end of the file and depend
        // on its layout, with the hash last.
        void Flip(int at) { bytes[at] ^= 0x10; File.WriteAllBytes(file, bytes); }
        switch (what)
        {
            case "missing": File.Delete(file); break;
            case "empty": File.WriteAllBytes(file, []); break;
            case "cut in half": File.WriteAllBytes(file, bytes[..(bytes.Length / 2)]); break;
            case "a pixel changed": Flip(bytes.Length - 40); break;
            // The third glyph now starts at 12 and is 6 wide, so it ends at 18 in an atlas 16
            // wide; in Entry it ends at exactly 16. The entry goes through Write, so the file is
            // well formed and the rectangle itself must be refused.
            case "a glyph outside the atlas": FontAtlasCache.Write(file, Entry(font) with { Recs = [0, 0, 5, 8, 5, 0, 5, 8, 12, 0, 6, 7.5f] }, null); break;
            case "the hash changed": Flip(bytes.Length - 1); break;
            case "not an atlas": File.WriteAllText(file, new string('x', 300)); break;
            case "the font file changed": File.WriteAllBytes(font, [1, 2, 3, 4]); break;
            // The font's bytes stay the same and only its write time moves, so the time is part of
            // the match.
            case "the font file touched": File.SetLastWriteTimeUtc(font, File.GetLastWriteTimeUtc(font).AddHours(1)); break;
            case "the font file is gone": File.Delete(font); break;
            // Still three codepoints, with only the last one different, so comparing the count is
            // not enough.
            case "other codepoints": codepoints = [0x41, 0x42, 0x411]; break;
            case "another glyph size": size = 64; break;
            case "another padding": padding = 2; break;
        }

        Assert.Null(FontAtlasCache.TryRead(file, codepoints, size, padding));
    }

    [Fact]
    public void An_atlas_that_cannot_be_stored_is_said_and_leaves_no_part_file()
    {
        using var temp = new TempFolder();
        string font = temp.File("face.ttf");
        File.WriteAllBytes(font, [1]);
        // The cache "folder" is a file: nothing can be made under it.
        File.WriteAllText(temp.File("cache"), "");
        var lines = new MemoryLogSink();
        var log = new Log();
        log.AddSink(lines);

        // Failure is reported by the return value and an info line, not by an exception, so a
        // start can go on without a cache.
        Assert.False(FontAtlasCache.Write(temp.File("cache", FontAtlasCache.FileName), Entry(font), log));

        Assert.Contains(lines.Infos, line => line.StartsWith("Font cache: "));
        // GetFiles promises no order, so the paths are sorted; "cache" comes before "face.ttf".
        Assert.Equal([temp.File("cache"), font], Directory.GetFiles(temp.Path).Order());
    }

    [SkippableFact]
    public void A_second_start_reads_the_atlas_back_and_a_damaged_one_is_rasterised_again()
    {
        DesktopProcess.RequireScreen();
        using var temp = new TempFolder();
        string atlas = temp.File("cache", FontAtlasCache.FileName);

        // Every start shares one data folder, so each run finds the cache as the run before left
        // it.
        DesktopProcess.Result Start(string shot)
        {
            var run = DesktopProcess.Run(["--frames", "90", "--screenshot", temp.File(shot), "--data-dir", temp.Path], needsScreen: true);
            Assert.True(run.ExitCode == 0, $"Exit code {run.ExitCode}.\n{run.Output}\n{run.Errors}");
            DrawnFrame.Check(temp.File(shot), 540, 960);
            Assert.DoesNotContain("[error]", run.Output + run.Errors);
            return run;
        }

        var first = Start("first.png");
        // Can be decided only after a run, since the program itself reports whether it found a
        // font; without one there is no atlas to look for.
        Skip.If(first.Output.Contains("No TTF font found"), "No TTF font on this machine.");
        Assert.True(File.Exists(atlas), $"No cached atlas.\n{first.Output}");
        byte[] written = File.ReadAllBytes(atlas);
        var writtenAt = File.GetLastWriteTimeUtc(atlas);
        // The Japanese face is made after the first frame, so a short first run may quit before it is stored.
        string japanese = temp.File("cache", FontAtlasCache.JapaneseFileName);
        DateTime? japaneseAt = File.Exists(japanese) ? File.GetLastWriteTimeUtc(japanese) : null;

        var second = Start("second.png");
        Assert.Contains("Font: ", second.Output);
        // An unchanged write time shows that the second start did not store the atlas again.
        Assert.Equal(writtenAt, File.GetLastWriteTimeUtc(atlas));
        if (japaneseAt != null) Assert.Equal(japaneseAt, File.GetLastWriteTimeUtc(japanese));

        // Cut in half: read as no entry, rasterised anew and written whole, the same as the first time.
        using (var file = new FileStream(atlas, FileMode.Open)) file.SetLength(written.Length / 2);
        var third = Start("third.png");
        Assert.Contains("Font: ", third.Output);
        // Holds only while rasterising the same font gives the same bytes, so nothing that varies
        // between runs, such as the time of writing, may go into the file.
        Assert.Equal(written, File.ReadAllBytes(atlas));
    }
}
