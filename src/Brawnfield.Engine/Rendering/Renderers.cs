using System.Numerics;

namespace Brawnfield.Engine;

public enum MeshShape { Cube, Sphere, Cylinder, Capsule, Plane, Cone }

/// <summary>Something the window draws for a scene object, with its shared materials.</summary>
public abstract class Renderer : Component
{
    /// <summary>Shared materials by reference; the first is the surface colour, later ones are overlays (outlines).</summary>
    public List<Material> SharedMaterials { get; } = new();

    public Material? SharedMaterial
    {
        get => SharedMaterials.Count > 0 ? SharedMaterials[0] : null;
        set
        {
            if (value == null) { SharedMaterials.Clear(); return; }
            if (SharedMaterials.Count == 0) SharedMaterials.Add(value);
            else SharedMaterials[0] = value;
        }
    }

    /// <summary>Visible when enabled on an active object.</summary>
    public bool IsVisible => IsActiveAndEnabled;
}

/// <summary>A primitive mesh (unit size, scaled by the transform and <see cref="Size"/>), drawn lit.</summary>
public sealed class MeshRenderer : Renderer
{
    public MeshShape Shape { get; set; } = MeshShape.Cube;
    /// <summary>Size of the primitive in local units before the transform's scale.</summary>
    public Vector3 Size { get; set; } = Vector3.One;
    /// <summary>Offset of the primitive's centre from the object's origin, in local units.</summary>
    public Vector3 Offset { get; set; }
    /// <summary>Static geometry never moves after the scene is built; the window may merge it.</summary>
    public bool IsStatic { get; set; }
}

/// <summary>A deforming mesh with blend-shape weights (0 to 100), such as a squashed ball.</summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    private readonly Dictionary<int, float> weights = new();

    public MeshShape Shape { get; set; } = MeshShape.Sphere;
    public Vector3 Size { get; set; } = Vector3.One;
    public int BlendShapeCount { get; set; } = 1;

    public float GetBlendShapeWeight(int index) => weights.TryGetValue(index, out var w) ? w : 0f;

    public void SetBlendShapeWeight(int index, float weight)
    {
        if (index < 0 || index >= BlendShapeCount) return;
        weights[index] = Math.Clamp(weight, 0f, 100f);
    }
}

/// <summary>A view into the scene. The window draws through the enabled camera of highest depth.</summary>
public sealed class Camera : Component
{
    public float FieldOfView { get; set; } = 60f;
    public float NearClipPlane { get; set; } = 0.1f;
    public float FarClipPlane { get; set; } = 200f;
    /// <summary>Layers the camera draws (bit per layer).</summary>
    public int CullingMask { get; set; } = ~0;
    public float Depth { get; set; }
    public Color Background { get; set; } = new(0.55f, 0.7f, 0.85f);

    /// <summary>The enabled camera tagged "MainCamera" on an active object, or null.</summary>
    public static Camera? Main
    {
        get
        {
            foreach (var c in Engine.Current.Lifecycle.AllComponents)
                if (c is Camera cam && cam.IsActiveAndEnabled && cam.CompareTag("MainCamera")) return cam;
            return null;
        }
    }
}

public enum LightKind { Directional, Point }

/// <summary>A light the window takes into account.</summary>
public sealed class Light : Component
{
    public LightKind Kind { get; set; } = LightKind.Directional;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    public float Range { get; set; } = 10f;
}
