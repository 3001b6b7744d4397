using System.Numerics;
using Pelvrin.Platform;
using Pelvrin.Platform.Hosting;
using Pelvrin.Platform.Input;
using Pelvrin.Platform.Storage;
using Pelvrin.Tests.Game;
using Pelvrin.Tools.Editor;

namespace Pelvrin.Tests.Tools.Editor;

/// <summary>
/// The level editor in a headless host, as the edit command starts it, over a content folder of its own (the
/// repository's levels are never written): driven by the pointer and the keys only, with helpers that name the
/// editor's controls by their paths.
/// </summary>
internal sealed class EditorFixture : IDisposable
{
    private EditorFixture(HeadlessHost host, EditorSession session, string content)
    {
        Host = host;
        Session = session;
        Content = content;
    }

    public HeadlessHost Host { get; }
    public EditorSession Session { get; }
    public string Content { get; }
    public Engine Engine => Host.Engine;
    public LevelDraft Draft => Session.Draft;

    /// <param name="level">A level to open (its file under the fixture's content, if any); null: a new level.</param>
    public static EditorFixture Start((int Topic, int Level)? level = null, Action<string>? seed = null)
    {
        PelvrinGame.ResetStatics();
        string content = FixtureLevels.NewContentDir();
        seed?.Invoke(content);
        var places = EditorPlaces.Resolve(content);
        var session = level is { } l ? EditorSession.Open(places, l.Topic, l.Level) : EditorSession.Blank(places);
        var host = new HeadlessHost(new EngineServices { Settings = new MemorySettings() });
        PelvrinGame.Install(host.Engine);
        session.Install(host.Engine);
        session.Exit = () => host.Engine.Quit(force: true);
        host.Engine.ViewSize = EditorScene.ViewSize;
        host.Engine.LoadSceneNow(session.SceneIndex);
        host.Step(2);
        return new EditorFixture(host, session, content);
    }

    /// <summary>The path of a control of the panel ("Editor/Panel/Save").</summary>
    public const string Panel = "Editor/Panel/";
    public const string Tool = Panel + "Tool/Content/";

    public void Press(string path)
    {
        Host.Press(path);
        Host.Step();
    }

    public void Tab(EditorTab tab) => Press(Panel + "Tab" + tab);

    /// <summary>Clicks a point of the level (world units).</summary>
    public void Click(Vector2 world)
    {
        var p = Space.WorldToPixels(world);
        Host.PointerDown(p);
        Host.Step();
        Host.PointerUp(p);
        Host.Step();
    }

    /// <summary>Drags over the level through world points, quickly (a hand, not the lab's speed).</summary>
    public void Drag(params Vector2[] world)
    {
        Host.Drag(world, 30f);
        Host.Step();
    }

    /// <summary>Clicks a text field, types into it and presses Enter.</summary>
    public void Type(string fieldPath, string text, bool clear = true)
    {
        var field = Host.Get(fieldPath).GetComponent<Pelvrin.Platform.Ui.TextField>()!;
        var c = field.ScreenRect.Center;
        Host.PointerDown(c);
        Host.Step();
        Host.PointerUp(c);
        Host.Step();
        if (clear)
            for (int i = field.Text.Length; i > 0; i--) Host.PressKey(Key.Back);
        Host.Type(text);
        Host.Step();
        Host.PressKey(Key.Enter);
        Host.Step();
    }

    public void Shortcut(Key key, bool shift = false)
    {
        if (shift) Host.Chord(key, Key.Control, Key.Shift);
        else Host.Chord(key, Key.Control);
        Host.Step();
    }

    public void Dispose()
    {
        Session.Check?.Stop();
        Session.Check?.Wait(TimeSpan.FromSeconds(30));
        Engine.Shutdown();
        GamePaths.Content = null!;
        Session.Dispose();
    }
}
