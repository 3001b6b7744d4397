using System.Numerics;
using Pelvrin.Platform.Drawing;
using Pelvrin.Platform.Input;

namespace Pelvrin.Platform.Terrain;

/// <summary>
/// A cake the player carves: a mask built from <see cref="Shapes"/> (in this object's frame), static chain colliders
/// per chunk, and a picture drawn from the mask. The object's pose is taken when the terrain is built (at its first
/// activation); a terrain does not move afterwards.
/// </summary>
public sealed class CarvableTerrain : Renderer
{
    private TerrainLook _look = TerrainLook.Plain;
    private bool _restyle;
    private TerrainMask? _mask;
    private TerrainColliders? _colliders;
    private TerrainPicture? _picture;

    /// <summary>The cake's shapes in order, each added or cut; set before the object is first activated.</summary>
    public IReadOnlyList<TerrainShape> Shapes { get; set; } = Array.Empty<TerrainShape>();

    public float CellSize { get; init; } = TerrainMask.DefaultCellSize;
    public int ChunkCells { get; init; } = TerrainMask.DefaultChunkCells;

    /// <summary>Picture pixels per mask cell: 4 is one per design pixel, 2 is half resolution.</summary>
    public int PixelsPerCell { get; init; } = 4;

    public float Friction { get; set; } = 0.6f;
    public float Restitution { get; set; } = 0.05f;

    /// <summary>What the cake is made of; a new look redraws the whole picture once.</summary>
    public TerrainLook Look
    {
        get => _look;
        set
        {
            if (ReferenceEquals(_look, value)) return;
            _look = value ?? TerrainLook.Plain;
            _restyle = true;
        }
    }

    /// <summary>The colour of the crumb line under the cream, which is also the colour of the cake's crumbs.</summary>
    public Color CrumbColor => _look.Crumb;

    public TerrainMask Mask => Build().Mask;
    public TerrainColliders Colliders => Build().Colliders;
    public Image Picture => Build().Picture.Image;

    /// <summary>Area (square world units) carves have taken away, in all.</summary>
    public float CarvedArea
    {
        get
        {
            var mask = Build().Mask;
            return mask.ClearedCells * mask.CellSize * mask.CellSize;
        }
    }

    /// <summary>Carves that changed any cell.</summary>
    public int CarveCount { get; private set; }

    /// <summary>
    /// Clears the brush of <paramref name="radius"/> along the segment from <paramref name="from"/> to <paramref name="to"/>
    /// (world units), rebuilds the colliders of the chunks it touched and redraws the touched part of the picture.
    /// </summary>
    public CarveResult Carve(Vector2 from, Vector2 to, float radius)
    {
        var (mask, colliders, picture) = Build();
        var a = Transform.InverseTransformPoint(new Vector3(from, 0));
        var b = Transform.InverseTransformPoint(new Vector3(to, 0));
        var cells = mask.CarveCapsule(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y), radius);
        if (cells.IsEmpty) return default;
        var chunks = mask.ChunksReading(cells);
        colliders.Rebuild(mask.CarvedChunks);
        var pixels = picture.Update(cells);
        CarveCount++;
        return new CarveResult(cells, chunks, pixels);
    }

    /// <summary>True when the cell under a world point is cake (one look at the mask: drawn crumbs bounce on it).</summary>
    public bool IsSolidAt(Vector2 world)
    {
        var p = Transform.InverseTransformPoint(new Vector3(world, 0));
        return Build().Mask.IsSolidAt(new Vector2(p.X, p.Y));
    }

    /// <summary>True when cake lies within <paramref name="radius"/> of a world point.</summary>
    public bool IsSolidNear(Vector2 world, float radius)
    {
        var p = Transform.InverseTransformPoint(new Vector3(world, 0));
        return Build().Mask.AnySolidWithin(new Vector2(p.X, p.Y), radius);
    }

    protected override void Awake() => Build();

    protected override void OnEnable() => _colliders?.SetEnabled(true);

    protected override void OnDisable() => _colliders?.SetEnabled(false);

    protected override void OnDestroy()
    {
        _colliders?.Dispose();
        _colliders = null;
        // The picture is most of a level's memory; a finished scene that something still reaches (an ad client's
        // last callbacks until its next show) should not keep it.
        _picture = null;
    }

    protected internal override void Update()
    {
        if (_restyle) ApplyStyle();
    }

    public override void Draw(ICanvas canvas)
    {
        var (mask, _, picture) = Build();
        if (_restyle) ApplyStyle();
        var image = picture.Image;
        var center = Transform.TransformPoint(mask.Origin + mask.Size / 2);
        var scale = Transform.LossyScale;
        var size = mask.Size * scale * Space.PixelsPerUnit;
        var dest = RectF.FromCenter(Space.WorldToPixels(center), size);
        canvas.DrawImage(image, new RectF(0, 0, image.Width, image.Height), dest, -Transform.Rotation, Color.White);
    }

    private (TerrainMask Mask, TerrainColliders Colliders, TerrainPicture Picture) Build()
    {
        if (_mask != null) return (_mask, _colliders!, _picture!);
        var mask = TerrainMask.FromShapes(Shapes, CellSize, ChunkCells);
        var colliders = new TerrainColliders(Engine.Physics, mask, Transform.Position2, Transform.Rotation, GameObject)
        {
            Friction = Friction,
            Restitution = Restitution,
        };
        colliders.BuildAll();
        var picture = new TerrainPicture(mask, PixelsPerCell);
        _mask = mask;
        _colliders = colliders;
        _picture = picture;
        ApplyStyle();
        return (mask, colliders, picture);
    }

    private void ApplyStyle()
    {
        _restyle = false;
        if (_picture == null) return;
        _picture.Look = _look;
        _picture.RenderAll();
    }
}
