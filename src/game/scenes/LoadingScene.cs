/*
 * Assembles the first scene: backdrop, services, a canvas with the title and progress display,
 * then commerce and ads. The scene definition takes Build as its builder; the data argument is
 * ignored.
 */
using System.Numerics;
using Pelvrin.Platform;
using Pelvrin.Platform.Drawing;
using Pelvrin.Platform.Ui;

/// <summary>Builds the loading scene (build index 0): title, progress bar and percentage.</summary>
public static class LoadingScene
{
    public static SceneDefinition Definition() => new(GameSceneInfo.LoadingName, Build);

    public static void Build(Scene scene, object? data)
    {
        scene.AddRoot(new GameObject("Background")).AddComponent(new Backdrop());
        ServiceObjects.AddTo(scene);
        var canvas = scene.AddRoot(new GameObject("Canvas") { Tag = "Canvas" });
        NoticeBanner.AddTo(scene);
        UiKit.Node("Title", canvas, GameScene.W / 2, GameScene.H * 0.62f).AddComponent(new TitleLogo());
        var load = UiKit.Node("Load", canvas, GameScene.W / 2, GameScene.H * 0.36f);
        var slider = load.AddComponent(new Slider { Size = new Vector2(7.2f, 0.45f) });
        var text = UiKit.Text("Percent", load, 0, -0.9f, "0%", 48);
        // Hidden once its children exist. Loading is added to the canvas, not to this node, so
        // hiding the bar leaves that component's own object active.
        load.SetActive(false);
        canvas.AddComponent(new Loading { Load = load, slider = slider, progressText = text });
        CommerceObjects.AddTo(scene);
        Quibra.Services.AdsObjects.AddTo(scene);
    }
}
