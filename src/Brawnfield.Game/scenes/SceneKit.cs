using System.Numerics;
using Brawnfield.Engine;

namespace Brawnfield.Game;

/// <summary>Small helpers the scene builders use to place objects the way a scene editor would.</summary>
public static class SceneKit
{
    public static GameObject Group(string name, Transform? parent = null, Vector3 position = default, float yaw = 0f)
    {
        var obj = new GameObject(name, parent);
        obj.Transform.LocalPosition = position;
        if (yaw != 0f) obj.Transform.LocalEulerAngles = new Vector3(0, yaw, 0);
        return obj;
    }

    /// <summary>A placement: a point with a facing, used as a walking target and copied on arrival.</summary>
    public static Transform Place(string name, Transform parent, Vector3 position, float yaw = 0f)
    {
        var obj = Group(name, parent, position, yaw);
        return obj.Transform;
    }

    /// <summary>A drawn primitive, optionally solid. Size is in metres; the box sits on its centre.</summary>
    public static GameObject Shape(string name, Transform? parent, MeshShape shape, Vector3 center, Vector3 size, Material material,
        bool solid = false, bool isStatic = true, int layer = Layers.Default, float yaw = 0f)
    {
        var obj = new GameObject(name, parent) { Layer = layer };
        obj.Transform.LocalPosition = center;
        if (yaw != 0f) obj.Transform.LocalEulerAngles = new Vector3(0, yaw, 0);
        var r = obj.AddComponent<MeshRenderer>();
        r.Shape = shape;
        r.Size = size;
        r.IsStatic = isStatic;
        r.SharedMaterial = material;
        if (solid)
        {
            var box = obj.AddComponent<BoxCollider>();
            box.Size = size;
        }
        return obj;
    }

    public static GameObject Box(string name, Transform? parent, Vector3 center, Vector3 size, Material material,
        bool solid = false, bool isStatic = true, int layer = Layers.Default, float yaw = 0f) =>
        Shape(name, parent, MeshShape.Cube, center, size, material, solid, isStatic, layer, yaw);

    /// <summary>A box given by its floor footprint corner to corner and its height, standing on y0.</summary>
    public static GameObject Slab(string name, Transform? parent, float x0, float z0, float x1, float z1, float y0, float height,
        Material material, bool solid = true, int layer = Layers.Walls)
    {
        var center = new Vector3((x0 + x1) / 2f, y0 + height / 2f, (z0 + z1) / 2f);
        var size = new Vector3(MathF.Abs(x1 - x0), height, MathF.Abs(z1 - z0));
        return Box(name, parent, center, size, material, solid, true, layer);
    }

    /// <summary>An invisible volume that raises trigger events.</summary>
    public static BoxCollider Trigger(string name, Transform? parent, Vector3 center, Vector3 size, int layer = Layers.Default)
    {
        var obj = new GameObject(name, parent) { Layer = layer };
        obj.Transform.LocalPosition = center;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        return box;
    }

    /// <summary>A nav obstacle with the footprint of a solid, so customers walk around it.</summary>
    public static NavObstacle Obstacle(GameObject solid, Vector3 size)
    {
        var o = solid.AddComponent<NavObstacle>();
        o.Size = size;
        return o;
    }
}
