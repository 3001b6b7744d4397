using System.Numerics;
using Pelvrin.Platform.Drawing;

namespace Pelvrin.Tests.Platform.Drawing;

public class SoftwareCanvasTests
{
    private static readonly Color Red = new(255, 0, 0), Blue = new(0, 0, 255);

    /// <summary>A 20 × 10 picture, red on the left half and blue on the right, drawn at scale 1 over (100, 100).</summary>
    private static Image Draw(float rotation)
    {
        var picture = new Image(20, 10);
        for (int y = 0; y < 10; y++)
            for (int x = 0; x < 20; x++) picture.SetPixel(x, y, x < 10 ? Red : Blue);
        var canvas = new SoftwareCanvas(1f);
        canvas.Clear(Color.Black);
        canvas.DrawImage(picture, new RectF(0, 0, 20, 10), RectF.FromCenter(new Vector2(100, 100), new Vector2(40, 20)), rotation, Color.White);
        return canvas.Target;
    }

    [Theory]
    // Degrees clockwise on the screen (y down), like the window: the left end goes up at 90.
    [InlineData(0f, -15, 0, 15, 0)]
    [InlineData(90f, 0, -15, 0, 15)]
    [InlineData(180f, 15, 0, -15, 0)]
    [InlineData(-90f, 0, 15, 0, -15)]
    public void A_turned_picture_turns_about_the_middle_of_its_place(float rotation, int redX, int redY, int blueX, int blueY)
    {
        var target = Draw(rotation);
        Assert.Equal(Red, target.GetPixel(100 + redX, 100 + redY));
        Assert.Equal(Blue, target.GetPixel(100 + blueX, 100 + blueY));
        // Outside the turned place nothing is drawn.
        var outside = rotation % 180 == 0 ? new Vector2(100, 100 + 15) : new Vector2(100 + 15, 100);
        Assert.Equal(Color.Black, target.GetPixel((int)outside.X, (int)outside.Y));
    }
}
