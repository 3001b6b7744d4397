/*
 * Checks the order in which a component's steps run and what an object can see while they run.
 * Probe components write each step into a shared journal list, which the tests join into one
 * string and compare, so a missing, extra or misplaced step fails. Scenes are built in the
 * EngineFixture.HostWithScene callback, and creation steps run once that callback has finished.
 * The later tests use Callback to look at the world from inside Awake, and cover template copies
 * and lookups.
 */
using Pelvrin.Platform;
using Pelvrin.Tests.Platform;

namespace Pelvrin.Tests.Platform.Scene_;

public class LifecycleTests
{
    /// <summary>
    /// Names the state the probe starts in and, for some, what is done to it after the first two
    /// frames. The case drives two switches, one while the scene is built and one afterwards.
    /// </summary>
    public enum Case { ActiveAtLoad, InactiveAtLoad, ShownLater, AddedAtRunTime, DisabledComponent, ChildOfInactiveParent }

    /// <summary>Steps over the load and two frames, "|", then the case's action and two more frames.</summary>
    [Theory]
    [InlineData(Case.ActiveAtLoad, "p.Awake p.OnEnable p.Start p.Update p.Update | p.Update p.Update")]
    [InlineData(Case.InactiveAtLoad, "|")]
    [InlineData(Case.ShownLater, "| p.Awake p.OnEnable p.Start p.Update p.Update")]
    [InlineData(Case.AddedAtRunTime, "| p.Awake p.OnEnable p.Start p.Update p.Update")]
    [InlineData(Case.DisabledComponent, "p.Awake | p.OnEnable p.Start p.Update p.Update")]
    [InlineData(Case.ChildOfInactiveParent, "| p.Awake p.OnEnable p.Start p.Update p.Update")]
    public void Component_steps_run_in_order_and_only_on_active_objects(Case c, string expected)
    {
        var journal = new List<string>();
        GameObject? target = null;
        var host = EngineFixture.HostWithScene(scene =>
        {
            var root = scene.AddRoot(new GameObject("root"));
            target = new GameObject("target", root);
            // AddedAtRunTime has no branch here because its component must not exist until the
            // scene is running.
            switch (c)
            {
                case Case.ActiveAtLoad:
                    target.AddComponent(new Probe { Journal = journal });
                    break;
                case Case.InactiveAtLoad:
                case Case.ShownLater:
                    target.AddComponent(new Probe { Journal = journal });
                    target.SetActive(false);
                    break;
                case Case.DisabledComponent:
                    target.AddComponent(new Probe { Journal = journal, Enabled = false });
                    break;
                case Case.ChildOfInactiveParent:
                    // The target itself stays active; it is the hidden parent alone that holds its
                    // steps back.
                    root.SetActive(false);
                    target.AddComponent(new Probe { Journal = journal });
                    break;
            }
        });
        host.Step(2);
        // The marker separates steps caused by the load from those caused by the action below.
        journal.Add("|");
        // ActiveAtLoad and InactiveAtLoad take no action, so their second half shows what two more
        // undisturbed frames add: two updates, or nothing.
        switch (c)
        {
            case Case.ShownLater: target!.SetActive(true); break;
            case Case.AddedAtRunTime: target!.AddComponent(new Probe { Journal = journal }); break;
            case Case.DisabledComponent: target!.GetComponent<Probe>()!.Enabled = true; break;
            case Case.ChildOfInactiveParent: target!.Parent!.SetActive(true); break;
        }
        host.Step(2);
        Assert.Equal(expected, string.Join(" ", journal));
    }

    [Fact]
    public void Hiding_an_object_disables_and_showing_enables_without_a_second_awake_or_start()
    {
        var journal = new List<string>();
        GameObject go = null!;
        var host = EngineFixture.HostWithScene(scene =>
        {
            go = scene.AddRoot(new GameObject("a"));
            go.AddComponent(new Probe { Journal = journal });
        });
        host.Step();
        // The hidden frame adds OnDisable and no Update. Showing the object again adds OnEnable
        // and an Update, but neither Awake nor Start, which run once in a component's life.
        go.SetActive(false);
        host.Step();
        go.SetActive(true);
        host.Step();
        Assert.Equal("p.Awake p.OnEnable p.Start p.Update p.OnDisable p.OnEnable p.Update", string.Join(" ", journal));
    }

    [Fact]
    public void Scene_objects_see_each_other_in_awake_because_creation_runs_after_the_build()
    {
        string? seen = null;
        EngineFixture.HostWithScene(scene =>
        {
            var a = scene.AddRoot(new GameObject("a"));
            // Object "b" does not exist yet when this component is added. The lookup succeeds only
            // because Awake is held back until the whole scene has been built.
            a.AddComponent(new Callback { OnAwake = self => seen = self.Engine.Find("b")?.Name });
            scene.AddRoot(new GameObject("b"));
        });
        // No frame is stepped first, so Awake must already have run when the host is returned.
        Assert.Equal("b", seen);
    }

    [Fact]
    public void Template_copies_keep_the_world_pose_under_a_rotated_parent()
    {
        GameObject parent = null!;
        var host = EngineFixture.HostWithScene(scene =>
        {
            parent = scene.AddRoot(new GameObject("parent"));
            parent.Transform.Position = new System.Numerics.Vector3(2, 3, 0);
            parent.Transform.Rotation = 90;
        });
        var template = new ObjectTemplate("t", () => new GameObject("copy"));
        // Position and rotation are given in world space even though a parent is passed; the
        // engine has to work out the local pose.
        var copy = host.Engine.Instantiate(template, new System.Numerics.Vector3(5, 1, 2), 30f, parent.Transform);
        Assert.Same(parent, copy.Parent);
        Assert.Equal(5f, copy.Transform.Position.X, 4);
        Assert.Equal(1f, copy.Transform.Position.Y, 4);
        Assert.Equal(2f, copy.Transform.Position.Z, 4);
        Assert.Equal(30f, copy.Transform.Rotation, 4);
        // World rotation 30 under a parent turned by 90 leaves a local rotation of 30 - 90 = -60.
        Assert.Equal(-60f, copy.Transform.LocalRotation, 4);
    }

    [Fact]
    public void A_copy_under_a_parent_starts_its_components_at_its_world_pose()
    {
        GameObject parent = null!;
        var host = EngineFixture.HostWithScene(scene =>
        {
            parent = scene.AddRoot(new GameObject("parent"));
            // Moved off the origin so that world and local positions differ: taking (5, 3) as
            // local would put the copy at (6, 4).
            parent.Transform.Position = new System.Numerics.Vector3(1, 1, 0);
        });
        System.Numerics.Vector3 seen = default;
        var template = new ObjectTemplate("t", () =>
        {
            var go = new GameObject("copy");
            // Records the position during Awake, so parent and pose must both be set before the
            // copy's components start.
            go.AddComponent(new Callback { OnAwake = c => seen = c.Transform.Position });
            return go;
        });
        host.Engine.Instantiate(template, new System.Numerics.Vector3(5, 3, 0), 0f, parent.Transform);
        Assert.Equal(new System.Numerics.Vector3(5, 3, 0), seen);
    }

    [Fact]
    public void Tags_compare_exactly_and_components_are_found_in_descendants()
    {
        var host = EngineFixture.HostWithScene(scene =>
        {
            var root = scene.AddRoot(new GameObject("root"));
            // Passing the parent to the constructor attaches the object, so no reference needs to
            // be kept.
            new GameObject("a", root) { Tag = "Win" };
            // The tag differs from the other one just in case, and the object is hidden below. A
            // search for "win" must therefore find neither: one fails on case, the other on being
            // inactive.
            var hidden = new GameObject("b", root) { Tag = "win" };
            hidden.AddComponent(new Probe());
            hidden.SetActive(false);
        });
        Assert.Equal("a", host.Engine.FindWithTag("Win")?.Name);
        Assert.Null(host.Engine.FindWithTag("WIN"));
        Assert.Null(host.Engine.FindWithTag("win")); // inactive
        var root = host.Get("root");
        // The probe sits on a hidden child, so the search finds it only when asked to include
        // inactive objects.
        Assert.Null(root.GetComponentInChildren<Probe>());
        Assert.NotNull(root.GetComponentInChildren<Probe>(includeInactive: true));
    }

    /// <summary>
    /// Lets a test run its own code inside Awake or Update. The delegates are set in the object
    /// initializer, before the component is added, so they are in place when Awake runs; an unset
    /// one is skipped.
    /// </summary>
    internal sealed class Callback : Component
    {
        public Action<Callback>? OnAwake { get; set; }
        public Action<Callback>? OnUpdate { get; set; }
        protected override void Awake() => OnAwake?.Invoke(this);
        protected internal override void Update() => OnUpdate?.Invoke(this);
    }
}
