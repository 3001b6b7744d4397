using System.Runtime.InteropServices;
using Pelvrin.Platform.Drawing;
using Raylib_cs;
using Image = Pelvrin.Platform.Drawing.Image;

namespace Pelvrin.Desktop;

/// <summary>
/// The GPU copy of each <see cref="Image"/>: created on first use, then updated with only the image's dirty region.
/// Textures of images not drawn for a while are released (and made again if the image returns).
/// </summary>
public sealed unsafe class TextureCache : IDisposable
{
    /// <summary>Frames an image may go undrawn before its texture is released.</summary>
    public const int EvictAfterFrames = 1800;

    private readonly Dictionary<Image, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Image> _stale = new();
    private uint[] _scratch = new uint[4096];
    private long _frame;

    public int Count => _entries.Count;

    /// <summary>Bytes uploaded since the start; shows whether updates stay small.</summary>
    public long UploadedBytes { get; private set; }

    /// <summary>The up-to-date texture of an image.</summary>
    public Texture2D Get(Image image)
    {
        if (!_entries.TryGetValue(image, out var entry))
        {
            entry = new Entry { Texture = Create(image) };
            image.TakeDirty();
            _entries[image] = entry;
        }
        else if (entry.Version != image.Version)
        {
            var dirty = image.TakeDirty();
            if (!dirty.IsEmpty) Upload(entry.Texture, image, dirty);
        }
        entry.Version = image.Version;
        entry.LastUsed = _frame;
        return entry.Texture;
    }

    /// <summary>Called once per frame: releases textures of images that were not drawn for a long time.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 120 != 0) return;
        _stale.Clear();
        foreach (var (image, entry) in _entries)
            if (_frame - entry.LastUsed > EvictAfterFrames) _stale.Add(image);
        foreach (var image in _stale)
        {
            Raylib.UnloadTexture(_entries[image].Texture);
            _entries.Remove(image);
            // The next use uploads the whole picture again.
            image.MarkAllDirty();
        }
    }

    private Texture2D Create(Image image)
    {
        Texture2D texture;
        fixed (uint* pixels = image.Pixels)
        {
            var raw = new Raylib_cs.Image
            {
                Data = pixels,
                Width = image.Width,
                Height = image.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            texture = Raylib.LoadTextureFromImage(raw);
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        UploadedBytes += (long)image.Width * image.Height * 4;
        return texture;
    }

    private void Upload(Texture2D texture, Image image, RectI region)
    {
        var rect = new Rectangle(region.X, region.Y, region.Width, region.Height);
        int count = region.Width * region.Height;
        if (region.Width == image.Width)
        {
            // Whole rows are contiguous in the picture: upload them in place.
            fixed (uint* pixels = &image.Pixels[region.Y * image.Width])
                Raylib.UpdateTextureRec(texture, rect, pixels);
        }
        else
        {
            if (_scratch.Length < count) _scratch = new uint[Math.Max(count, _scratch.Length * 2)];
            var source = image.Pixels.AsSpan();
            var target = _scratch.AsSpan();
            for (int row = 0; row < region.Height; row++)
                source.Slice((region.Y + row) * image.Width + region.X, region.Width).CopyTo(target.Slice(row * region.Width, region.Width));
            fixed (uint* scratch = _scratch)
                Raylib.UpdateTextureRec(texture, rect, scratch);
        }
        UploadedBytes += (long)count * 4;
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values) Raylib.UnloadTexture(entry.Texture);
        _entries.Clear();
    }

    private sealed class Entry
    {
        public Texture2D Texture;
        public int Version;
        public long LastUsed;
    }
}
