/*
 * Checks when pieces make a sound on impact, how loud it is and which clip is heard. Pieces from
 * PieceFactory are placed in a headless scene and the physics is stepped frame by frame. Tests
 * that need only counts and volumes read them from ImpactSound in a bare scene; those that ask
 * which clip plays use WithSoundPlayer and watch the mixer. Every test that makes a host shuts its
 * engine down at the end.
 */
using System.Numerics;
using Pelvrin.Platform;
using Pelvrin.Platform.Audio;
using Pelvrin.Platform.Hosting;
using Pelvrin.Tests.Platform;

namespace Pelvrin.Tests.Game.Art;

[Collection("game")]
public class PieceSoundsTests
{
    private static GameObject Piece(Engine engine, TemplateSpec spec, Vector2 at)
    {
        var go = PieceFactory.Build(spec, TopicStyle.Vanilla);
        return engine.Place(go, new Vector3(at, 0));
    }

    private static TemplateSpec Ball(string name = "preBall") => new() { Name = name, Kind = "ball", Goal = "green" };
    private static TemplateSpec BallSpec => Ball();

    /// <summary>
    /// The rectangle starts one unit below top and is one unit high, so its surface lies at top:
    /// the default fills y 0 to 1.
    /// </summary>
    private static GameObject Floor(Engine engine, float top = 1f) => Piece(engine,
        new TemplateSpec { Name = "floor", Kind = "wall", Shapes = new ShapeSpec[] { new ShapeSpec.Rect(0f, top - 1f, 10.8f, 1f, false) } }, Vector2.Zero);

    /// <summary>A host with a sound player whose impact source plays into the host's mixer.</summary>
    private static (HeadlessHost Host, Sound Sound) WithSoundPlayer(Action<Engine> build)
    {
        // Clears the game's static state first, so that nothing registered by an earlier test
        // reaches this scene.
        PelvrinGame.ResetStatics();
        var clips = SoundClips.Get();
        Sound? player = null;
        // The callback assigns player while the host is being made, so it is read only after this
        // call returns. The pieces are built last, when the Sound object is already in the scene.
        var host = EngineFixture.HostWithScene(scene =>
        {
            var go = scene.AddRoot(new GameObject("Sound"));
            var effects = new GameObject("AudioSound", go);
            var fx = effects.AddComponent(new AudioSource());
            var hits = new GameObject("AudioHits", effects).AddComponent(new AudioSource());
            player = go.AddComponent(new Sound { AudioSound = fx, AudioHits = hits, audioTap = clips.Tap, audioThud = clips.Thud, audioSpring = clips.Spring, audioBlast = clips.Blast });
            build(scene.Engine);
        });
        return (host, player!);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0f)]
    [InlineData(ImpactSound.Threshold, ImpactSound.Quietest)]
    [InlineData(ImpactSound.FullSpeed, 1f)]
    [InlineData(40f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void A_touch_sounds_only_above_the_threshold_and_louder_the_faster(float speed, float volume)
    {
        Assert.Equal(volume, ImpactSound.VolumeFor(speed), 4);
        // Volume must rise strictly over the whole range. The last step may end beyond FullSpeed,
        // but it starts below it, so the rise still holds.
        for (float s = ImpactSound.Threshold; s < ImpactSound.FullSpeed; s += 0.5f)
            Assert.True(ImpactSound.VolumeFor(s + 0.5f) > ImpactSound.VolumeFor(s));
    }

    [Fact]
    public void A_ball_dropped_from_higher_knocks_louder_and_settles_without_a_stream_of_taps()
    {
        // Returns the volume of the first impact heard within 240 frames, or 0 if there was none,
        // and hands back the total number of sounds. Height is the gap between the ball's
        // underside and the floor at y 1.
        float Drop(float height, out int sounds)
        {
            var host = EngineFixture.HostWithScene(scene =>
            {
                Floor(scene.Engine);
                Piece(scene.Engine, BallSpec, new Vector2(5f, 1f + PieceFactory.BallRadius + height));
            });
            var ball = host.Get("preBall").GetComponent<ImpactSound>()!;
            float first = 0;
            for (int f = 0; f < 240; f++)
            {
                host.Step();
                // The volume is taken on the first frame with a sound, because later bounces
                // replace LastVolume.
                if (first == 0 && ball.Played > 0) first = ball.LastVolume;
            }
            sounds = ball.Played;
            host.Engine.Shutdown();
            return first;
        }
        float soft = Drop(0.15f, out int softSounds);
        float hard = Drop(4f, out int hardSounds);
        Assert.True(hard > soft + 0.3f, $"hard {hard}, soft {soft}");
        // The high drop must be heard at least once, while the low one may stay silent; the upper
        // bounds catch a ball that keeps tapping as it settles.
        Assert.InRange(hardSounds, 1, 4);
        Assert.InRange(softSounds, 0, 2);
    }

    [Fact]
    public void A_ball_rolling_across_the_cake_over_its_chunk_borders_makes_no_sound()
    {
        var host = EngineFixture.HostWithScene(scene =>
        {
            Piece(scene.Engine, new TemplateSpec
            {
                Name = "cake", Kind = "terrain",
                Shapes = new ShapeSpec[] { new ShapeSpec.Rect(0.2f, 0.5f, 10.4f, 2.5f, false) },
            }, Vector2.Zero);
            // The cake's surface is at 0.5 + 2.5 = 3, so the ball starts only 0.005 above it and
            // has almost no fall that could sound.
            Piece(scene.Engine, BallSpec, new Vector2(1f, 3f + PieceFactory.BallRadius + 0.005f));
        });
        var ball = host.Get("preBall");
        host.Step();
        ball.GetComponent<Pelvrin.Platform.Physics.RigidBody2D>()!.Velocity = new Vector2(3f, 0);
        host.Advance(2.5f);
        // Silence proves something only if the ball really travelled. At 3 units a second for 2.5
        // s it could cover 7.5 from x 1, so passing 5 leaves room for slowing down.
        Assert.True(ball.Transform.Position.X > 5f, $"the ball rolled to {ball.Transform.Position.X}");
        Assert.Equal(0, ball.GetComponent<ImpactSound>()!.Played);
        host.Engine.Shutdown();
    }

    [Fact]
    public void A_ball_on_a_spring_goes_boing()
    {
        var (host, _) = WithSoundPlayer(e =>
        {
            Floor(e);
            Piece(e, new TemplateSpec { Name = "spring", Kind = "spring" }, new Vector2(3f, 1.15f));
            Piece(e, BallSpec, new Vector2(3f, 4f));
        });
        var mixer = host.Engine.Audio.Mixer;
        var clips = SoundClips.Get();
        int springs = 0;
        for (int f = 0; f < 90; f++)
        {
            host.Step();
            // Keeps the largest number of spring clips playing at once, not the number of plays: 1
            // means it was heard and never overlapped itself.
            springs = Math.Max(springs, mixer.CountPlaying(clips.Spring));
            Assert.Equal(0, mixer.CountPlaying(clips.Tap));
        }
        Assert.Equal(1, springs);
        host.Engine.Shutdown();
    }

    [Theory]
    [InlineData("ball", "ball", "tap")]
    [InlineData("stone", "ball", "thud")]
    [InlineData("ball", "stone", "thud")]
    [InlineData("stone", "stone", "thud")]
    public void When_two_sounding_pieces_meet_one_sound_plays(string left, string right, string heard)
    {
        TemplateSpec Spec(string kind, string name) => kind == "ball" ? Ball(name) : new TemplateSpec { Name = name, Kind = "stone" };
        var (host, _) = WithSoundPlayer(e =>
        {
            // Without gravity the pieces fly straight at each other. Their centres are 3 apart and
            // close at 8 units a second, so they meet in under 0.4 s.
            e.Physics.Gravity = Vector2.Zero;
            Piece(e, Spec(left, "left"), new Vector2(3f, 5f));
            Piece(e, Spec(right, "right"), new Vector2(6f, 5f));
        });
        host.Step();
        host.Get("left").GetComponent<Pelvrin.Platform.Physics.RigidBody2D>()!.Velocity = new Vector2(4f, 0);
        host.Get("right").GetComponent<Pelvrin.Platform.Physics.RigidBody2D>()!.Velocity = new Vector2(-4f, 0);
        var mixer = host.Engine.Audio.Mixer;
        var clips = SoundClips.Get();
        int most = 0;
        bool tap = false, thud = false;
        for (int f = 0; f < 60; f++)
        {
            host.Step();
            most = Math.Max(most, mixer.CountPlaying(clips.Tap) + mixer.CountPlaying(clips.Thud));
            tap |= mixer.CountPlaying(clips.Tap) > 0;
            thud |= mixer.CountPlaying(clips.Thud) > 0;
        }
        // Either piece may be the one that sounds, so their counts are added. This also catches
        // two sounds played one after the other, which the count of clips playing at once would
        // miss.
        int played = host.Get("left").GetComponent<ImpactSound>()!.Played + host.Get("right").GetComponent<ImpactSound>()!.Played;
        Assert.Equal(1, played);
        Assert.Equal(1, most);
        Assert.Equal(heard == "tap", tap);
        Assert.Equal(heard == "thud", thud);
        host.Engine.Shutdown();
    }
}
