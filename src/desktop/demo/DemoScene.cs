/*
 * Builds a small scene in code to try out the platform. Definition names the scene and calls
 * Build, which adds the backdrop, labels, sprinkle plate, cake and button. After that the
 * components run by themselves: DemoCarve plays the strokes AddCake queued, and Falls moves and
 * removes the dropped labels. The state of the button (count, random source, sound) lives in the
 * variables its listener captures, so a newly built scene starts from zero.
 */
using System.Numerics;
using Pelvrin.Platform;
using Pelvrin.Platform.Audio;
using Pelvrin.Platform.Drawing;
using Pelvrin.Platform.Physics;
using Pelvrin.Platform.Terrain;
using Pelvrin.Platform.Ui;

namespace Pelvrin.Desktop.Demo;

/// <summary>
/// The window's stand-in scene until the game's own scenes are in: a warm backdrop, a title, a picture that keeps
/// changing in small patches, and a "Drop" button that lets labels fall. It exercises input, UI, text, pictures and
/// the loop.
/// </summary>
public static class DemoScene
{
    public const string Name = "Demo";

    public static readonly SceneDefinition Definition = new(Name, (scene, _) => Build(scene));

    private static readonly string[] DropTexts = ["Cake!", "Торт!", "Bánh!", "Crème", "Ягода"];

    public static void Build(Scene scene)
    {
        scene.AddRoot(new GameObject("Backdrop")).AddComponent<Backdrop>();

        AddLabel(scene, "Title", "Pelvrin", new Vector2(5.4f, 16.2f), 150, Color.Hex(0x7A3B1E));
        AddLabel(scene, "Subtitle", "Carve the cake, roll the balls home", new Vector2(5.4f, 14.6f), 50, Color.Hex(0x8C5A3C));
        AddLabel(scene, "Greeting", "Привет · Xin chào · Grüß dich", new Vector2(5.4f, 13.8f), 44, Color.Hex(0xA0704F));

        var sprinkles = scene.AddRoot(new GameObject("Sprinkles"));
        sprinkles.Transform.Position = new Vector3(5.4f, 9.6f, 0);
        sprinkles.AddComponent<SprinklePlate>();

        AddCake(scene);

        var counter = AddLabel(scene, "Counter", "", new Vector2(5.4f, 2.2f), 44, Color.Hex(0x8C5A3C));

        var dropObject = scene.AddRoot(new GameObject("Drop"));
        dropObject.Transform.Position = new Vector3(5.4f, 3.8f, 0);
        var drop = dropObject.AddComponent<Button>();
        drop.Size = new Vector2(4.2f, 1.5f);
        drop.CornerRadius = 40;
        var caption = new GameObject("Label", dropObject).AddComponent<Label>();
        caption.Text = "Drop";
        caption.FontSize = 80;
        caption.Color = Color.White;
        caption.Size = drop.Size;

        var sound = dropObject.AddComponent<AudioSource>();
        // Synthesised once here and captured by the listener, so a press plays the ready clip
        // instead of computing it again.
        var pop = Pop();

        // The fixed seed repeats the same sequence of places and words in each newly built scene.
        var random = new Random(7);
        int drops = 0;
        drop.AddListener(() =>
        {
            drops++;
            sound.PlayOneShot(pop);
            counter.Text = drops == 1 ? "1 drop" : $"{drops} drops";
            var falling = scene.AddRoot(new GameObject("Falling"));
            // Spreads labels over x from 1.5 to just under 9.3, evenly about the middle at 5.4.
            // They start at y 18.4, and Falls destroys them below -1.5, so repeated presses do not
            // pile up objects.
            falling.Transform.Position = new Vector3(1.5f + (float)random.NextDouble() * 7.8f, 18.4f, 0);
            var label = falling.AddComponent<Label>();
            label.Text = DropTexts[random.Next(DropTexts.Length)];
            label.FontSize = 90;
            label.Size = new Vector2(4, 1.2f);
            label.Layer = DrawLayer.World;
            label.Color = Color.Hex(0xC0392B);
            falling.AddComponent<Falls>();
        });
    }

    /// <summary>A slab of cake with three balls on it, the carving tool on "cam", and two strokes carved at the start.</summary>
    private static void AddCake(Scene scene)
    {
        var cake = scene.AddRoot(new GameObject("cake"));
        // The cut circle is centred on the slab's top edge (4.8 + 1.9 = 6.7), which leaves a
        // hollow below the middle ball.
        cake.AddComponent(new CarvableTerrain { Shapes = [TerrainShape.Rect(0.6f, 4.8f, 9.6f, 1.9f), TerrainShape.Circle(5.4f, 6.7f, 0.8f, cut: true)] });
        var carve = cake.AddComponent<DemoCarve>();
        // Both strokes start above the slab, at the x of an outer ball, and end at 4.4, below its
        // underside at 4.8, so they cut right through. DemoCarve plays them one after the other;
        // this one is about 2.9 units long and takes about half a second at 6 units per second.
        carve.Strokes.Add([new Vector2(2.4f, 7.0f), new Vector2(2.9f, 5.8f), new Vector2(3.6f, 4.4f)]);
        carve.Strokes.Add([new Vector2(8.4f, 7.0f), new Vector2(7.6f, 5.6f), new Vector2(8.2f, 4.4f)]);
        scene.AddRoot(new GameObject("cam")).AddComponent<CarvingTool>();
        foreach (var x in new[] { 2.4f, 5.4f, 8.4f })
        {
            var ball = scene.AddRoot(new GameObject("ball"));
            // With a radius of 0.3 the ball's lowest point is at 7.0, clear of the slab's top at
            // 6.7, so it starts with a short fall.
            ball.Transform.Position = new Vector3(x, 7.3f, 0);
            ball.AddComponent(new RigidBody2D());
            ball.AddComponent(new CircleCollider2D { Radius = 0.3f, Friction = 0.5f });
            ball.AddComponent(ShapeRenderer.Circle(0.3f, Color.Hex(0x4CAF50), Color.Hex(0x2E7D32)));
        }
    }

    /// <summary>A short falling blip: a sine sweep with a quick decay.</summary>
    private static AudioClip Pop()
    {
        const int rate = 44100;
        // Integer division gives 5512 samples, about an eighth of a second.
        var samples = new float[rate / 8];
        double phase = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            double t = i / (double)rate;
            // The phase is summed step by step, which keeps the wave continuous while its
            // frequency drops from 900 Hz to about 525 Hz at the end.
            phase += Math.Tau * (900 - 3000 * t) / rate;
            // The decay leaves about 2% of the level at the last sample, so the clip ends without
            // an audible click; the factor 0.6 keeps peaks below full scale.
            samples[i] = (float)(Math.Sin(phase) * Math.Exp(-t * 30) * 0.6);
        }
        return new AudioClip("pop", samples, rate);
    }

    private static Label AddLabel(Scene scene, string name, string text, Vector2 at, float size, Color color)
    {
        var go = scene.AddRoot(new GameObject(name));
        go.Transform.Position = new Vector3(at, 0);
        var label = go.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        // The box height follows the font size: 150 gives 1.95 units and 50 gives 0.65.
        label.Size = new Vector2(10.4f, size / 100f * 1.3f);
        return label;
    }
}
