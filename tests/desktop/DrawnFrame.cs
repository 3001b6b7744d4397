namespace Pelvrin.Tests.Desktop;

/// <summary>Tells a screenshot of a drawn scene from a failed draw, which is one colour (often black).</summary>
internal static class DrawnFrame
{
    public static void Check(string file, int width, int height)
    {
        Assert.True(File.Exists(file), $"No screenshot at {file}.");
        var picture = PngReader.Read(file);
        Assert.Equal((width, height), (picture.Width, picture.Height));

        var colours = new HashSet<(byte, byte, byte)>();
        int black = 0, samples = 0;
        for (int y = 0; y < picture.Height; y += 3)
        for (int x = 0; x < picture.Width; x += 3)
        {
            var (r, g, b, _) = picture[x, y];
            colours.Add((r, g, b));
            samples++;
            if (r + g + b < 30) black++;
        }
        // A drawn scene has gradients, text and anti-aliased edges.
        Assert.True(colours.Count > 64, $"Only {colours.Count} colours in the screenshot.");
        Assert.True(black < samples / 4, $"{black} of {samples} sampled pixels are black.");
    }
}
