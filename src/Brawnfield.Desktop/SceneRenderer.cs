using System.Diagnostics;
using System.Numerics;
using Brawnfield.Engine;
using static Raylib_cs.Raylib;
using GameEngine = Brawnfield.Engine.Engine;
using Rl = Raylib_cs;

namespace Brawnfield.Desktop;

/// <summary>
/// Draws the 3D scene through the engine's camera: primitive meshes lit by one directional light and ambient,
/// static geometry merged per colour into a few meshes, moving shapes and outlines (back-face shells) written into
/// shared vertex-coloured meshes each frame, so the whole club is a few dozen draw calls.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragNormal;
        out vec3 fragPosition;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Hemisphere ambient keeps faces that the sun misses from going flat; a level fill from the side opposite
    // the sun lights the walls facing away from it without adding to the floor; a little fog gives depth.
    private const string FragmentShader = """
        #version 330
        in vec3 fragNormal;
        in vec3 fragPosition;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 emission;
        uniform float unlit;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform float fogFar;
        out vec4 finalColor;
        void main()
        {
            // People carry their colours per vertex; every other mesh reads white there.
            vec4 base = colDiffuse * fragColor;
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            float diffuse = max(dot(n, -lightDir), 0.0);
            vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            vec2 away = lightDir.xz;
            float fill = dot(away, away) > 1e-6 ? max(dot(n.xz, normalize(away)), 0.0) * 0.5 : 0.0;
            vec3 lit = base.rgb * (ambient + lightColor * (diffuse + fill)) + emission;
            vec3 rgb = mix(lit, base.rgb + emission, unlit);
            float fog = clamp((distance(fragPosition, viewPos) - fogFar * 0.5) / (fogFar * 0.5), 0.0, 0.6);
            rgb = mix(rgb, fogColor, fog * (1.0 - unlit));
            finalColor = vec4(rgb, base.a);
        }
        """;

    // Merged meshes use 16-bit indices.
    private const int MaxMergedVertices = 60_000;
    private const float RebuildDelaySeconds = 0.5f;
    private const float OutlineGrowth = 1.07f;
    // Outlines also stand a fixed distance off the surface, so small things (a can, a bottle) get a rim that reads.
    private const float OutlineMargin = 0.025f;

    private readonly GameEngine engine;
    private readonly Rl.Mesh[] unitMeshes = new Rl.Mesh[6];
    // Coarser round shapes for things small on the screen (by the radius they cover, in pixels): software GL pays
    // for every triangle it is given, and below these sizes the coarser outline does not show.
    private readonly Rl.Mesh[] middleMeshes = new Rl.Mesh[6];
    private readonly Rl.Mesh[] farMeshes = new Rl.Mesh[6];
    private const float NearPixels = 60f;
    private const float MiddlePixels = 15f;
    private ViewProjection sight;
    private readonly Rl.Shader shader;
    private Rl.Material material;
    private readonly int locLightDir, locLightColor, locAmbientSky, locAmbientGround, locEmission, locUnlit, locViewPos, locFogColor, locFogFar;

    private readonly List<StaticBatch> batches = new();
    private readonly Dictionary<MeshRenderer, StaticBatch> batchOf = new();
    private readonly List<PendingOutline> outlines = new();
    private readonly ShapeBatch shapes = new();
    private readonly ShapeBatch outlineShells = new();
    // Glowing and see-through shapes keep their own draw: emission is a uniform, and blending needs them last.
    private readonly List<LoneShape> loneShapes = new();
    private readonly Part[] parts = new Part[3];
    private readonly FigureRenderer figures;
    private readonly MachinePartsAnimator machineParts;
    private readonly MopAnimator mop;
    private bool batchesDirty = true;
    private double lastRebuild = double.NegativeInfinity;

    public SceneRenderer(GameEngine engine)
    {
        this.engine = engine;
        // Unit primitives centred on the origin where raylib's are not (cylinder and cone stand on y = 0).
        // Welded into indexed meshes: software GL pays per vertex, and raylib's spheres and cylinders repeat every one.
        unitMeshes[(int)MeshShape.Cube] = Welded(GenMeshCube(1, 1, 1));
        unitMeshes[(int)MeshShape.Sphere] = Welded(GenMeshSphere(0.5f, 12, 18));
        unitMeshes[(int)MeshShape.Cylinder] = Welded(GenMeshCylinder(0.5f, 1, 18));
        unitMeshes[(int)MeshShape.Capsule] = unitMeshes[(int)MeshShape.Sphere];
        unitMeshes[(int)MeshShape.Plane] = Welded(GenMeshPlane(1, 1, 1, 1));
        unitMeshes[(int)MeshShape.Cone] = Welded(GenMeshCone(0.5f, 1, 18));
        for (var i = 0; i < unitMeshes.Length; i++) middleMeshes[i] = farMeshes[i] = unitMeshes[i];
        middleMeshes[(int)MeshShape.Sphere] = middleMeshes[(int)MeshShape.Capsule] = Welded(GenMeshSphere(0.5f, 8, 12));
        middleMeshes[(int)MeshShape.Cylinder] = Welded(GenMeshCylinder(0.5f, 1, 12));
        middleMeshes[(int)MeshShape.Cone] = Welded(GenMeshCone(0.5f, 1, 12));
        farMeshes[(int)MeshShape.Sphere] = farMeshes[(int)MeshShape.Capsule] = Welded(GenMeshSphere(0.5f, 5, 8));
        farMeshes[(int)MeshShape.Cylinder] = Welded(GenMeshCylinder(0.5f, 1, 8));
        farMeshes[(int)MeshShape.Cone] = Welded(GenMeshCone(0.5f, 1, 8));

        shader = LoadShaderFromMemory(VertexShader, FragmentShader);
        locLightDir = GetShaderLocation(shader, "lightDir");
        locLightColor = GetShaderLocation(shader, "lightColor");
        locAmbientSky = GetShaderLocation(shader, "ambientSky");
        locAmbientGround = GetShaderLocation(shader, "ambientGround");
        locEmission = GetShaderLocation(shader, "emission");
        locUnlit = GetShaderLocation(shader, "unlit");
        locViewPos = GetShaderLocation(shader, "viewPos");
        locFogColor = GetShaderLocation(shader, "fogColor");
        locFogFar = GetShaderLocation(shader, "fogFar");
        material = LoadMaterialDefault();
        material.Shader = shader;

        figures = new FigureRenderer(engine);
        machineParts = new MachinePartsAnimator(engine);
        mop = new MopAnimator(engine);
        engine.Scenes.SceneLoaded += OnSceneLoaded;
    }

    /// <summary>Mesh draw calls in the last frame: separate shapes, merged meshes, people and outlines.</summary>
    public int DrawCalls { get; private set; }
    public int MergedMeshes => batches.Count;

    /// <summary>Milliseconds of the last frame's parts: moving and separate shapes, merged meshes, people, outlines.</summary>
    public double ShapesMs { get; private set; }
    public double MergedMs { get; private set; }
    public double FiguresMs { get; private set; }
    public double OutlinesMs { get; private set; }

    private void OnSceneLoaded(Scene scene)
    {
        batchesDirty = true;
        // Merge right away rather than after the delay: a freshly built scene is the common case.
        lastRebuild = double.NegativeInfinity;
    }

    /// <summary>People drawn in the last frame.</summary>
    public int Figures => figures.Drawn;

    /// <summary>The camera the window looks through: enabled, on an active object, highest depth.</summary>
    public Camera? FindCamera() => FindCamera(engine);

    internal static Camera? FindCamera(GameEngine engine)
    {
        Camera? best = null;
        var all = engine.Lifecycle.AllComponents;
        for (var i = 0; i < all.Count; i++)
            if (all[i] is Camera cam && cam.IsActiveAndEnabled && (best == null || cam.Depth > best.Depth)) best = cam;
        return best;
    }

    /// <summary>Clears the screen with the camera's background and draws the scene; false when there is no camera.</summary>
    public bool Draw(int screenWidth, int screenHeight)
    {
        var cam = FindCamera();
        if (cam == null)
        {
            ClearBackground(new Rl.Color(24, 26, 32, 255));
            return false;
        }
        ClearBackground(ToRl(cam.Background));
        machineParts.Step();
        mop.Step();

        var t = cam.Transform;
        var eye = t.Position;
        var view = new Rl.Camera3D
        {
            Position = eye,
            Target = eye + t.Forward,
            Up = t.Up,
            FovY = cam.FieldOfView,
            Projection = Rl.CameraProjection.Perspective,
        };
        Rl.Rlgl.SetClipPlanes(Math.Max(0.01f, cam.NearClipPlane), Math.Max(cam.NearClipPlane + 0.1f, cam.FarClipPlane));
        SetLighting(eye, cam);

        sight = ViewProjection.Of(cam, new Vector2(screenWidth, screenHeight));
        BeginMode3D(view);
        FigureRenderer.ResetVertexColor();
        DrawCalls = 0;
        var start = Stopwatch.GetTimestamp();
        DrawOpaque(cam.CullingMask);
        GlRenderer.Flush();
        var shapesDone = Stopwatch.GetTimestamp();
        DrawMerged(cam.CullingMask);
        GlRenderer.Flush();
        var mergedDone = Stopwatch.GetTimestamp();
        SetColor(Brawnfield.Engine.Color.White, Brawnfield.Engine.Color.Clear);
        DrawCalls += figures.Draw(cam, new Vector2(screenWidth, screenHeight), material);
        var figuresDone = Stopwatch.GetTimestamp();
        FigureRenderer.ResetVertexColor();
        DrawOutlines();
        EndMode3D();
        var end = Stopwatch.GetTimestamp();
        ShapesMs = Ms(shapesDone - start);
        MergedMs = Ms(mergedDone - shapesDone);
        FiguresMs = Ms(figuresDone - mergedDone);
        OutlinesMs = Ms(end - figuresDone);
        return true;
    }

    private void SetLighting(Vector3 eye, Camera cam)
    {
        var dir = Vector3.Normalize(new Vector3(-0.35f, -1f, -0.55f));
        var color = new Vector3(0.78f, 0.76f, 0.72f);
        var all = engine.Lifecycle.AllComponents;
        for (var i = 0; i < all.Count; i++)
        {
            if (all[i] is not Light light || !light.IsActiveAndEnabled || light.Kind != LightKind.Directional) continue;
            dir = light.Transform.Forward;
            color = new Vector3(light.Color.R, light.Color.G, light.Color.B) * (0.8f * light.Intensity);
            break;
        }
        var bg = cam.Background;
        SetVec3(locLightDir, dir);
        SetVec3(locLightColor, color);
        // The ground term is light bouncing off a pale floor: high, so walls and undersides stay bright.
        SetVec3(locAmbientSky, new Vector3(0.4f, 0.41f, 0.44f));
        SetVec3(locAmbientGround, new Vector3(0.74f, 0.72f, 0.69f));
        SetVec3(locViewPos, eye);
        SetVec3(locFogColor, new Vector3(bg.R, bg.G, bg.B));
        SetFloat(locFogFar, Math.Max(10f, cam.FarClipPlane));
        SetFloat(locUnlit, 0f);
    }

    private void DrawOpaque(int cullingMask)
    {
        ValidateBatches();
        if (batchesDirty && GetTime() - lastRebuild >= RebuildDelaySeconds) RebuildBatches();

        outlines.Clear();
        loneShapes.Clear();
        shapes.Begin();
        var all = engine.Lifecycle.AllComponents;
        for (var i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (c is MeshRenderer mr)
            {
                if (!mr.IsVisible || !InMask(cullingMask, mr.GameObject.Layer)) continue;
                var baseColor = mr.SharedMaterial;
                if (baseColor == null) continue;
                var merged = false;
                if (mr.IsStatic)
                {
                    if (batchOf.TryGetValue(mr, out var batch)) merged = batch.Valid;
                    else batchesDirty = true;
                }
                if (merged && mr.SharedMaterials.Count < 2) continue;
                var world = ObjectMatrix(mr.Transform, mr.Offset);
                if (!merged)
                {
                    DrawShape(mr.Shape, mr.Size, world, baseColor);
                }
                QueueOutlines(mr, mr.Shape, mr.Size, world);
            }
            else if (c is SkinnedMeshRenderer sr)
            {
                if (!sr.IsVisible || !InMask(cullingMask, sr.GameObject.Layer) || sr.SharedMaterial == null) continue;
                // A person's skin stands in for the figure drawn below: only its outline is drawn, round the person.
                var person = sr.GetComponent<Figure>();
                if (person != null)
                {
                    if (person.IsActiveAndEnabled) QueueFigureOutline(sr, person);
                    continue;
                }
                // Blend shape 0 squashes: flatter and wider as its weight goes to 100.
                var w = sr.GetBlendShapeWeight(0) / 100f;
                var size = sr.Size * new Vector3(1f + 0.3f * w, 1f - 0.55f * w, 1f + 0.3f * w);
                var world = ObjectMatrix(sr.Transform, Vector3.Zero);
                DrawShape(sr.Shape, size, world, sr.SharedMaterial);
                QueueOutlines(sr, sr.Shape, size, world);
            }
        }

        SetColor(Brawnfield.Engine.Color.White, Brawnfield.Engine.Color.Clear);
        DrawCalls += shapes.Draw(material);
        for (var i = 0; i < loneShapes.Count; i++)
        {
            var lone = loneShapes[i];
            DrawAlone(lone.Shape, lone.Size, lone.World, lone.Material);
        }
    }

    private void DrawMerged(int cullingMask)
    {
        for (var i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            if (!b.Valid || !InMask(cullingMask, b.Layer)) continue;
            SetColor(b.Color, b.Emission);
            DrawMesh(b.Mesh, material, Matrix4x4.Identity);
            DrawCalls++;
        }
    }

    private void QueueOutlines(Renderer r, MeshShape shape, Vector3 size, Matrix4x4 world, int first = 1)
    {
        for (var m = first; m < r.SharedMaterials.Count; m++)
        {
            var mat = r.SharedMaterials[m];
            if (mat == null) continue;
            var color = mat.OutlineColor ?? mat.Color;
            if (color.A <= 0.01f) continue;
            outlines.Add(new PendingOutline(shape, size * OutlineGrowth + new Vector3(2f * OutlineMargin), world, color));
        }
    }

    // The outline of a person: a capsule round the whole figure, as tall as it and as wide as its shoulders.
    private void QueueFigureOutline(SkinnedMeshRenderer skin, Figure person)
    {
        var t = person.Transform;
        var height = MathF.Max(0.5f, person.Height);
        var size = new Vector3(0.5f * MathF.Max(0.6f, person.Build), height, 0.36f);
        var world = Matrix4x4.CreateTranslation(0f, height / 2f, 0f) * t.LocalToWorld;
        QueueOutlines(skin, MeshShape.Capsule, size, world, first: 0);
    }

    // Outlines after every opaque surface: only the back faces of a grown shell, so the glow rings the object.
    private void DrawOutlines()
    {
        if (outlines.Count == 0) return;
        outlineShells.Begin();
        for (var i = 0; i < outlines.Count; i++)
        {
            var o = outlines[i];
            var count = GetParts(o.Shape, o.Size, parts);
            var color = ToRl(o.Color);
            for (var p = 0; p < count; p++) AddPart(outlineShells, parts[p].Shape, parts[p].Local * o.World, color);
        }
        SetFloat(locUnlit, 1f);
        SetColor(Brawnfield.Engine.Color.White, Brawnfield.Engine.Color.Clear);
        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Rlgl.SetCullFace(0);
        Rl.Rlgl.DisableDepthMask();
        DrawCalls += outlineShells.Draw(material);
        Rl.Rlgl.EnableDepthMask();
        Rl.Rlgl.SetCullFace(1);
        SetFloat(locUnlit, 0f);
    }

    private void DrawShape(MeshShape shape, Vector3 size, Matrix4x4 world, Brawnfield.Engine.Material mat)
    {
        var emission = mat.Emission;
        if (mat.Color.A < 0.999f || (emission.A > 0f && emission.R + emission.G + emission.B > 0f))
        {
            loneShapes.Add(new LoneShape(shape, size, world, mat));
            return;
        }
        var color = ToRl(mat.Color);
        var count = GetParts(shape, size, parts);
        for (var p = 0; p < count; p++) AddPart(shapes, parts[p].Shape, parts[p].Local * world, color);
    }

    // A unit shape moved by its matrix, skipped when out of sight and coarser when small on the screen.
    private void AddPart(ShapeBatch batch, MeshShape shape, Matrix4x4 world, Rl.Color color)
    {
        var meshes = DetailFor(sight, world) switch { ShapeDetail.Full => unitMeshes, ShapeDetail.Middle => middleMeshes, ShapeDetail.Far => farMeshes, _ => null };
        if (meshes != null) batch.Add(meshes[(int)shape], world, color);
    }

    internal enum ShapeDetail { OutOfSight, Full, Middle, Far }

    /// <summary>How finely a unit shape moved by <paramref name="world"/> is drawn, by its size on the screen.</summary>
    internal static ShapeDetail DetailFor(in ViewProjection view, Matrix4x4 world)
    {
        var centre = world.Translation;
        // The unit shapes fit in a unit cube round the origin: half its stretched diagonal bounds them.
        var axes = new Vector3(world.M11, world.M12, world.M13).LengthSquared() + new Vector3(world.M21, world.M22, world.M23).LengthSquared()
            + new Vector3(world.M31, world.M32, world.M33).LengthSquared();
        var radius = 0.5f * MathF.Sqrt(axes);
        if (!view.MaySee(centre, radius)) return ShapeDetail.OutOfSight;
        var pixels = radius * view.PixelsPerMetre(Vector3.Dot(centre - view.Eye, view.Forward));
        return pixels >= NearPixels ? ShapeDetail.Full : pixels >= MiddlePixels ? ShapeDetail.Middle : ShapeDetail.Far;
    }

    private void DrawAlone(MeshShape shape, Vector3 size, Matrix4x4 world, Brawnfield.Engine.Material mat)
    {
        SetColor(mat.Color, mat.Emission);
        var count = GetParts(shape, size, parts);
        for (var p = 0; p < count; p++)
            DrawMesh(unitMeshes[(int)parts[p].Shape], material, Matrix4x4.Transpose(parts[p].Local * world));
        DrawCalls += count;
    }

    private void SetColor(Brawnfield.Engine.Color color, Brawnfield.Engine.Color emission)
    {
        material.Maps[0].Color = ToRl(color);
        SetVec3(locEmission, new Vector3(emission.R, emission.G, emission.B) * emission.A);
    }

    private static Matrix4x4 ObjectMatrix(Transform t, Vector3 offset) =>
        offset == Vector3.Zero ? t.LocalToWorld : Matrix4x4.CreateTranslation(offset) * t.LocalToWorld;

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    private static bool InMask(int mask, int layer) => (mask & (1 << (layer & 31))) != 0;

    /// <summary>
    /// The unit meshes and local matrices (row-vector, before the object's matrix) that make a primitive of this size.
    /// A capsule is a cylinder with two round caps so its ends stay round whatever its height.
    /// </summary>
    internal static int GetParts(MeshShape shape, Vector3 size, Part[] into)
    {
        switch (shape)
        {
            case MeshShape.Cylinder:
            case MeshShape.Cone:
                into[0] = new Part(shape, Matrix4x4.CreateTranslation(0, -0.5f, 0) * Matrix4x4.CreateScale(size));
                return 1;
            case MeshShape.Plane:
                into[0] = new Part(shape, Matrix4x4.CreateScale(size.X, 1, size.Z));
                return 1;
            case MeshShape.Capsule:
                var r = 0.5f * MathF.Min(size.X, size.Z);
                var body = size.Y - 2 * r;
                if (body <= 0.001f)
                {
                    into[0] = new Part(MeshShape.Sphere, Matrix4x4.CreateScale(size));
                    return 1;
                }
                var cap = Matrix4x4.CreateScale(size.X, 2 * r, size.Z);
                // The body stops just short of the caps' equators so its end discs hide inside them.
                into[0] = new Part(MeshShape.Cylinder, Matrix4x4.CreateTranslation(0, -0.5f, 0) * Matrix4x4.CreateScale(size.X, body * 0.98f, size.Z));
                into[1] = new Part(MeshShape.Sphere, cap * Matrix4x4.CreateTranslation(0, body / 2, 0));
                into[2] = new Part(MeshShape.Sphere, cap * Matrix4x4.CreateTranslation(0, -body / 2, 0));
                return 3;
            default:
                into[0] = new Part(shape, Matrix4x4.CreateScale(size));
                return 1;
        }
    }

    // A merged mesh is only drawn while every member is where it was merged, visible and the same colour.
    private void ValidateBatches()
    {
        for (var i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            if (!b.Valid) continue;
            for (var m = 0; m < b.Members.Count; m++)
            {
                var (r, version) = b.Members[m];
                var mat = r.SharedMaterial;
                if (!r.IsVisible || r.Transform.Version != version || mat == null || mat.Color != b.Color || mat.Emission != b.Emission
                    || r.GameObject.Layer != b.Layer)
                {
                    b.Valid = false;
                    batchesDirty = true;
                    break;
                }
            }
        }
    }

    private void RebuildBatches()
    {
        batchesDirty = false;
        lastRebuild = GetTime();
        foreach (var b in batches) UnloadMesh(b.Mesh);
        batches.Clear();
        batchOf.Clear();

        var groups = new Dictionary<(Brawnfield.Engine.Color, Brawnfield.Engine.Color, int), List<MeshRenderer>>();
        var all = engine.Lifecycle.AllComponents;
        for (var i = 0; i < all.Count; i++)
        {
            if (all[i] is not MeshRenderer { IsStatic: true, IsVisible: true } mr || mr.SharedMaterial == null) continue;
            var key = (mr.SharedMaterial.Color, mr.SharedMaterial.Emission, mr.GameObject.Layer);
            if (!groups.TryGetValue(key, out var list)) groups[key] = list = new List<MeshRenderer>();
            list.Add(mr);
        }

        var verts = new List<Vector3>();
        var norms = new List<Vector3>();
        var indices = new List<ushort>();
        foreach (var ((color, emission, layer), members) in groups)
        {
            var batch = new StaticBatch(color, emission, layer);
            foreach (var mr in members)
            {
                var world = ObjectMatrix(mr.Transform, mr.Offset);
                var count = GetParts(mr.Shape, mr.Size, parts);
                for (var p = 0; p < count; p++)
                {
                    var unit = unitMeshes[(int)parts[p].Shape];
                    if (verts.Count + unit.VertexCount > MaxMergedVertices) Flush(batch, verts, norms, indices);
                    Append(unit, parts[p].Local * world, verts, norms, indices);
                }
                batch.Members.Add((mr, mr.Transform.Version));
            }
            Flush(batch, verts, norms, indices);
            foreach (var (mr, _) in batch.Members) batchOf[mr] = batch;
        }
    }

    // Very large groups become several meshes that share one member list.
    private void Flush(StaticBatch batch, List<Vector3> verts, List<Vector3> norms, List<ushort> indices)
    {
        if (verts.Count == 0) return;
        var mesh = new Rl.Mesh(verts.Count, indices.Count / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocIndices();
        var vs = mesh.VerticesAs<Vector3>();
        var ns = mesh.NormalsAs<Vector3>();
        var ix = mesh.IndicesAs<ushort>();
        for (var i = 0; i < verts.Count; i++)
        {
            vs[i] = verts[i];
            ns[i] = norms[i];
        }
        for (var i = 0; i < indices.Count; i++) ix[i] = indices[i];
        UploadMesh(ref mesh, false);
        verts.Clear();
        norms.Clear();
        indices.Clear();
        if (batch.Mesh.VertexCount == 0)
        {
            batch.Mesh = mesh;
            batches.Add(batch);
        }
        else
        {
            var more = new StaticBatch(batch.Color, batch.Emission, batch.Layer) { Mesh = mesh };
            more.Members.AddRange(batch.Members);
            batches.Add(more);
        }
    }

    private static void Append(Rl.Mesh mesh, Matrix4x4 world, List<Vector3> verts, List<Vector3> norms, List<ushort> indices)
    {
        Matrix4x4.Invert(world, out var inv);
        var normalMatrix = Matrix4x4.Transpose(inv);
        var first = verts.Count;
        var vs = new ReadOnlySpan<Vector3>(mesh.Vertices, mesh.VertexCount);
        var ns = new ReadOnlySpan<Vector3>(mesh.Normals, mesh.VertexCount);
        for (var i = 0; i < vs.Length; i++)
        {
            verts.Add(Vector3.Transform(vs[i], world));
            var n = Vector3.TransformNormal(ns[i], normalMatrix);
            norms.Add(n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY);
        }
        var triangles = mesh.TriangleCount * 3;
        for (var i = 0; i < triangles; i++) indices.Add((ushort)(first + (mesh.Indices != null ? mesh.Indices[i] : i)));
    }

    /// <summary>An indexed copy of a raylib mesh with repeated vertices (same position and normal) shared; the original is freed.</summary>
    private static Rl.Mesh Welded(Rl.Mesh source)
    {
        var vs = new ReadOnlySpan<Vector3>(source.Vertices, source.VertexCount);
        var ns = new ReadOnlySpan<Vector3>(source.Normals, source.VertexCount);
        var seen = new Dictionary<(Vector3, Vector3), ushort>();
        var verts = new List<Vector3>();
        var norms = new List<Vector3>();
        var indices = new List<ushort>();
        var count = source.TriangleCount * 3;
        for (var i = 0; i < count; i++)
        {
            int k = source.Indices != null ? source.Indices[i] : i;
            var key = (Round(vs[k]), Round(ns[k]));
            if (!seen.TryGetValue(key, out var index))
            {
                index = (ushort)verts.Count;
                seen[key] = index;
                verts.Add(vs[k]);
                norms.Add(ns[k]);
            }
            indices.Add(index);
        }
        UnloadMesh(source);
        var mesh = new Rl.Mesh(verts.Count, indices.Count / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocIndices();
        var mv = mesh.VerticesAs<Vector3>();
        var mn = mesh.NormalsAs<Vector3>();
        var mi = mesh.IndicesAs<ushort>();
        for (var i = 0; i < verts.Count; i++)
        {
            mv[i] = verts[i];
            mn[i] = norms[i];
        }
        for (var i = 0; i < indices.Count; i++) mi[i] = indices[i];
        UploadMesh(ref mesh, false);
        return mesh;
    }

    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4));

    private void SetVec3(int loc, Vector3 v) => SetShaderValue(shader, loc, v, Rl.ShaderUniformDataType.Vec3);
    private void SetFloat(int loc, float v) => SetShaderValue(shader, loc, v, Rl.ShaderUniformDataType.Float);

    internal static Rl.Color ToRl(Brawnfield.Engine.Color c) =>
        new((byte)(MathX.Clamp01(c.R) * 255f + 0.5f), (byte)(MathX.Clamp01(c.G) * 255f + 0.5f), (byte)(MathX.Clamp01(c.B) * 255f + 0.5f), (byte)(MathX.Clamp01(c.A) * 255f + 0.5f));

    public void Dispose()
    {
        engine.Scenes.SceneLoaded -= OnSceneLoaded;
        foreach (var b in batches) UnloadMesh(b.Mesh);
        batches.Clear();
        figures.Dispose();
        shapes.Dispose();
        outlineShells.Dispose();
        // Levels share the meshes they have no coarser one for (and the capsule is the sphere).
        var unloaded = new HashSet<uint>();
        foreach (var mesh in unitMeshes.Concat(middleMeshes).Concat(farMeshes))
            if (unloaded.Add(mesh.VaoId)) UnloadMesh(mesh);
        UnloadShader(shader);
    }

    internal readonly record struct Part(MeshShape Shape, Matrix4x4 Local);

    private readonly record struct LoneShape(MeshShape Shape, Vector3 Size, Matrix4x4 World, Brawnfield.Engine.Material Material);

    private readonly record struct PendingOutline(MeshShape Shape, Vector3 Size, Matrix4x4 World, Brawnfield.Engine.Color Color);

    private sealed class StaticBatch(Brawnfield.Engine.Color color, Brawnfield.Engine.Color emission, int layer)
    {
        public Brawnfield.Engine.Color Color { get; } = color;
        public Brawnfield.Engine.Color Emission { get; } = emission;
        public int Layer { get; } = layer;
        public List<(MeshRenderer Renderer, int Version)> Members { get; } = new();
        public Rl.Mesh Mesh { get; set; }
        public bool Valid { get; set; } = true;
    }
}
