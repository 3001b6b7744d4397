/*
 * Gives engine tests a running host without scene files: HostWith turns named lambdas into scene
 * definitions and loads the first one before returning. A test adds Probe components in such a
 * lambda, steps the host and reads the order of lifecycle calls from their journal.
 */
using Pelvrin.Platform;
using Pelvrin.Platform.Hosting;

namespace Pelvrin.Tests.Platform;

/// <summary>Builds a headless host with scenes made of lambdas.</summary>
internal static class EngineFixture
{
    /// <summary>
    /// Scenes get their indexes in argument order, and index 0 is loaded at once, so at least one
    /// scene must be passed.
    /// </summary>
    public static HeadlessHost HostWith(params (string Name, Action<Scene> Build)[] scenes)
    {
        var host = new HeadlessHost();
        foreach (var (name, build) in scenes)
            host.Engine.AddScene(new SceneDefinition(name, (scene, _) => build(scene)));
        host.Engine.LoadSceneNow(0);
        return host;
    }

    public static HeadlessHost HostWithScene(Action<Scene> build) => HostWith(("test", build));
}

/// <summary>Records its lifecycle steps into a shared journal.</summary>
internal sealed class Probe : Component
{
    /// <summary>
    /// Each probe has its own list until a test assigns one list to several; the Id prefix then
    /// tells their entries apart, as in "p.Awake".
    /// </summary>
    public List<string> Journal { get; set; } = new();
    public string Id { get; set; } = "p";

    private void Note(string step) => Journal.Add($"{Id}.{step}");

    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected internal override void Update() => Note("Update");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
}
