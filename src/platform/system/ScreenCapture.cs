using Pelvrin.Platform.Drawing;

namespace Pelvrin.Platform.Shell;

/// <summary>A picture of the next frame once it is completely drawn.</summary>
public interface IScreenCapture
{
    /// <summary>Completes on the main thread after the next drawn frame with its pixels, or with null when none can be read.</summary>
    Task<Image?> NextFrame();
}

/// <summary>
/// Requests for a picture of the drawn frame, fulfilled by the host after drawing: the desktop host reads its render
/// target; with a <see cref="SoftwareCanvas"/> the engine's after-draw step copies the canvas (see
/// <see cref="AttachTo"/>).
/// </summary>
public sealed class FrameCapture : IScreenCapture
{
    private readonly List<TaskCompletionSource<Image?>> _waiting = new();

    /// <summary>True while someone waits for a frame.</summary>
    public bool Pending => _waiting.Count > 0;

    public Task<Image?> NextFrame()
    {
        // Continuations run inline on the host's thread: the waiting routine sees the result on its next resume.
        var t = new TaskCompletionSource<Image?>();
        _waiting.Add(t);
        return t.Task;
    }

    /// <summary>Hands the frame to everyone waiting (the host calls it after drawing, only when <see cref="Pending"/>).</summary>
    public void Deliver(Image? frame)
    {
        var waiting = _waiting.ToArray();
        _waiting.Clear();
        foreach (var t in waiting) t.TrySetResult(frame);
    }

    /// <summary>Fulfils requests from the engine's own drawing when it draws into a software canvas.</summary>
    public FrameCapture AttachTo(Engine engine)
    {
        engine.AfterDraw += canvas =>
        {
            if (!Pending) return;
            Deliver(canvas is SoftwareCanvas s ? Copy(s.Target) : null);
        };
        return this;
    }

    private static Image Copy(Image source)
    {
        var copy = new Image(source.Width, source.Height, "screenshot");
        source.Pixels.AsSpan().CopyTo(copy.Pixels);
        return copy;
    }
}
