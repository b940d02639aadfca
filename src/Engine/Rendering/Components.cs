using System.Numerics;

namespace Kerbside.Engine;

/// <summary>
/// Draws a mesh with a list of materials (one per sub-mesh range, or the first for all). The
/// materials are shared with every other renderer using them until <see cref="OwnMaterial"/> makes
/// this renderer its own copy.
/// </summary>
public sealed class MeshRenderer : Component
{
    private Material[] _materials = Array.Empty<Material>();
    private bool[] _own = Array.Empty<bool>();

    public Mesh? Mesh { get; set; }
    public bool Enabled { get; set; } = true;
    public bool CastsShadow { get; set; } = true;
    /// <summary>
    /// Never moves, and keeps its mesh and materials: the backend may merge it with other static
    /// surfaces of the same material. A static renderer that moves anyway is still drawn where it
    /// is (the merged copy is rebuilt, and after a second move it is drawn on its own).
    /// </summary>
    public bool Static { get; set; }
    /// <summary>Index ranges of the mesh drawn with each material: entry k starts sub-mesh k; empty means one sub-mesh.</summary>
    public int[] SubMeshStarts { get; set; } = Array.Empty<int>();

    /// <summary>The materials as shared with other renderers.</summary>
    public IReadOnlyList<Material> SharedMaterials => _materials;

    public void SetMaterials(params Material[] materials)
    {
        _materials = (Material[])materials.Clone();
        _own = new bool[materials.Length];
    }

    /// <summary>The first material, shared.</summary>
    public Material? SharedMaterial => _materials.Length > 0 ? _materials[0] : null;

    /// <summary>This renderer's own copy of its first material (see <see cref="OwnMaterial"/>).</summary>
    public Material Material => OwnMaterial(0);

    /// <summary>Whether material <paramref name="index"/> is this renderer's own copy.</summary>
    public bool OwnsMaterial(int index) => (uint)index < (uint)_own.Length && _own[index];

    /// <summary>This renderer's own copy of material <paramref name="index"/>, made on first use; changing it changes only this renderer.</summary>
    public Material OwnMaterial(int index = 0)
    {
        if ((uint)index >= (uint)_materials.Length)
            throw new ArgumentOutOfRangeException(nameof(index), $"{Owner.Name} has {_materials.Length} material(s); there is no material {index}");
        if (!_own[index])
        {
            _materials[index] = _materials[index].Copy();
            _own[index] = true;
        }
        return _materials[index];
    }

    public int MaterialCount => _materials.Length;

    /// <summary>World-space bounds of the mesh.</summary>
    public Bounds WorldBounds => Mesh is null ? new Bounds(Placement.Position, Placement.Position) : Mesh.Bounds.Transformed(Placement.WorldMatrix);

    protected internal override Component CloneFor(SceneObject newOwner)
    {
        var c = (MeshRenderer)base.CloneFor(newOwner);
        // A copy shares the template's shared materials until it asks for its own, like any other
        // user; a material the template owns is private to it, so the copy gets its own copy of it.
        c._materials = (Material[])_materials.Clone();
        c._own = (bool[])_own.Clone();
        for (int i = 0; i < c._materials.Length; i++)
            if (c._own[i]) c._materials[i] = _materials[i].Copy();
        return c;
    }
}

public enum LampKind { Sun, Point, Spot }

/// <summary>A light source. The scene's sun comes from <see cref="SceneLook"/>; lamps add local light.</summary>
public sealed class Lamp : Component
{
    public LampKind Kind { get; set; } = LampKind.Point;
    public Rgba Color { get; set; } = Rgba.White;
    public float Intensity { get; set; } = 1f;
    public float Range { get; set; } = 10f;
    public bool Enabled { get; set; } = true;
}

/// <summary>A viewpoint the renderer draws the scene from; the highest <see cref="Depth"/> among live cameras wins.</summary>
public sealed class SceneCamera : Component
{
    public float FieldOfView { get; set; } = 60f;
    public float Near { get; set; } = 0.3f;
    public float Far { get; set; } = 1000f;
    public int Depth { get; set; }
    public bool Enabled { get; set; } = true;
    /// <summary>
    /// Where on the screen this camera's picture goes, GUI pixels (top-left origin); empty (the
    /// default) for the whole screen. A camera with a viewport is drawn after the screen's own
    /// camera, over it (an inset such as a rear view), and never becomes the screen's camera.
    /// </summary>
    public Rect Viewport { get; set; }

    public bool IsInset => Viewport.Width > 0f && Viewport.Height > 0f;

    /// <summary>Shows the picture mirrored left to right, as a rear-view mirror or a reversing camera does.</summary>
    public bool Mirror { get; set; }
}

/// <summary>A glow drawn additively over the scene where the object stands (street lights, sun glints).</summary>
public sealed class LensFlare : Component
{
    public Rgba Color { get; set; } = Rgba.White;
    public float Brightness { get; set; } = 1f;
    /// <summary>Radius in world units at brightness 1.</summary>
    public float Size { get; set; } = 1.5f;
    public bool Enabled { get; set; } = true;
}
