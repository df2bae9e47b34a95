using System.Numerics;
using Pawbloom.Platform;
using Raylib_cs;
using PCamera = Pawbloom.Platform.Camera;

namespace Pawbloom.Rendering;

/// <summary>
/// Draws the 3D scene through the main camera into an off-screen picture the size of the canvas area, lit by
/// the scene's directional light and ambient level, with soft blob shadows on the floor. The game's world is
/// mirrored on x on its way to raylib so that its +X shows on the right of the picture. A frame is first worked
/// out into <see cref="drawList"/>, then handed to raylib.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    private const float MIN_NEAR_PLANE = 0.001f;

    private const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragNormal;
        out vec3 fragPosition;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // Ambient plus one directional light, a soft wrap so shaded sides stay warm, and a faint rim.
    private const string FragmentShader = """
        #version 330
        in vec3 fragNormal;
        in vec3 fragPosition;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform float unlit;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            float wrap = 0.25;
            float diffuse = max((dot(n, -lightDir) + wrap) / (1.0 + wrap), 0.0);
            vec3 v = normalize(viewPos - fragPosition);
            float rim = pow(1.0 - max(dot(n, v), 0.0), 3.0) * 0.12;
            vec3 lit = colDiffuse.rgb * (ambient + lightColor * diffuse) + rim;
            finalColor = vec4(mix(lit, colDiffuse.rgb, unlit), colDiffuse.a);
        }
        """;

    private static readonly Matrix4x4 Flip = Matrix4x4.CreateScale(-1f, 1f, 1f);

    private readonly Dictionary<PrimitiveShape, Mesh> _meshes = new();
    // Coarser meshes for shapes that cover few pixels, by shape: (small, middle).
    private readonly Dictionary<PrimitiveShape, (Mesh small, Mesh mid)> _coarse = new();
    private Shader _shader;
    private Material _material;
    private Texture2D _shadowTexture;
    private Mesh _shadowMesh;
    private Material _shadowMaterial;
    private RenderTexture2D _target;
    private readonly int _lightDirLoc, _lightColorLoc, _ambientLoc, _viewPosLoc, _unlitLoc;
    // Each renderer's world position and its distance to the eye, worked out once a frame: the sort compares them often.
    private readonly List<(float distance, Vector3 position, MeshRenderer renderer)> _renderers = new();
    // The scene's renderers and particle systems, looked up into the same lists every frame.
    private readonly List<MeshRenderer> _meshRenderers = new();
    private readonly List<ParticleSystem> _particleSystems = new();

    private static readonly Comparison<(float distance, Vector3 position, MeshRenderer renderer)> NearFirst = (a, b) => a.distance.CompareTo(b.distance);
    private static readonly Comparison<(float distance, Particle particle, ParticleShape shape)> FarFirst = (a, b) => b.distance.CompareTo(a.distance);
    private readonly Dictionary<ParticleShape, Texture2D> _particleTextures = new();
    private readonly List<(float distance, Particle particle, ParticleShape shape)> _sprites = new();

    private readonly DrawList _list = new();
    // The scene's sun, found once per scene rather than by a search every frame.
    private Scene? _lightScene;
    private Light? _light;
    private readonly Color _shadowColor;
    // What the list has set so far this frame: the unlit flag, the light's direction and the culling.
    private float _unlitSent;
    private Vector3 _dirSent;
    private CullState _cullSent;

    /// <summary>The raylib calls of the last frame, in order; rebuilt by every <see cref="Build"/>.</summary>
    public DrawList drawList => _list;

    /// <summary>Meshes and blob shadows drawn in the last frame.</summary>
    public int lastMeshCount { get; private set; }

    public int lastShadowCount { get; private set; }

    public SceneRenderer() : this(gl: true)
    {
    }

    /// <summary>
    /// A renderer that only works out draw lists, with no GL context: its meshes, shader and textures are empty handles
    /// (each mesh still named by its kind), so <see cref="Build"/> gives the frame's calls to read, never to submit.
    /// </summary>
    public static SceneRenderer WithoutGl() => new(gl: false);

    private readonly bool _gl;

    private SceneRenderer(bool gl)
    {
        _gl = gl;
        _layer = new SceneLayer(gl);
        if (!gl)
        {
            _lightDirLoc = _lightColorLoc = _ambientLoc = _viewPosLoc = _unlitLoc = -1;
            foreach (PrimitiveShape shape in Enum.GetValues<PrimitiveShape>()) _meshes[shape] = default;
            _coarse[PrimitiveShape.Sphere] = _coarse[PrimitiveShape.Cylinder] = _coarse[PrimitiveShape.Cone] = (default, default);
            return;
        }

        _shader = Raylib.LoadShaderFromMemory(VertexShader, FragmentShader);
        _lightDirLoc = Raylib.GetShaderLocation(_shader, "lightDir");
        _lightColorLoc = Raylib.GetShaderLocation(_shader, "lightColor");
        _ambientLoc = Raylib.GetShaderLocation(_shader, "ambient");
        _viewPosLoc = Raylib.GetShaderLocation(_shader, "viewPos");
        _unlitLoc = Raylib.GetShaderLocation(_shader, "unlit");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;

        _meshes[PrimitiveShape.Cube] = Raylib.GenMeshCube(1f, 1f, 1f);
        _meshes[PrimitiveShape.Sphere] = Raylib.GenMeshSphere(0.5f, 16, 24);
        _coarse[PrimitiveShape.Sphere] = (Raylib.GenMeshSphere(0.5f, 8, 10), Raylib.GenMeshSphere(0.5f, 11, 16));
        _meshes[PrimitiveShape.Cylinder] = Raylib.GenMeshCylinder(0.5f, 1f, 24);
        _coarse[PrimitiveShape.Cylinder] = (Raylib.GenMeshCylinder(0.5f, 1f, 8), Raylib.GenMeshCylinder(0.5f, 1f, 14));
        _meshes[PrimitiveShape.Cone] = Raylib.GenMeshCone(0.5f, 1f, 24);
        _coarse[PrimitiveShape.Cone] = (Raylib.GenMeshCone(0.5f, 1f, 8), Raylib.GenMeshCone(0.5f, 1f, 14));
        _meshes[PrimitiveShape.Plane] = Raylib.GenMeshPlane(1f, 1f, 1, 1);

        Raylib_cs.Image blob = Raylib.GenImageGradientRadial(64, 64, 0f, new Color(0, 0, 0, 120), new Color(0, 0, 0, 0));
        _shadowTexture = Raylib.LoadTextureFromImage(blob);
        Raylib.UnloadImage(blob);
        Raylib.SetTextureFilter(_shadowTexture, TextureFilter.Bilinear);
        _shadowMesh = Raylib.GenMeshPlane(1f, 1f, 1, 1);
        _shadowMaterial = Raylib.LoadMaterialDefault();
        unsafe
        {
            _shadowMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = _shadowTexture;
            _shadowColor = _shadowMaterial.Maps[(int)MaterialMapIndex.Albedo].Color;
        }
        foreach (ParticleShape shape in Enum.GetValues<ParticleShape>()) _particleTextures[shape] = MakeParticleTexture(shape);
    }

    /// <summary>Draws the scene into the main camera's viewport of the window; nothing when the scene has no main camera.</summary>
    public void Draw(Runtime runtime, int screenWidth, int screenHeight)
    {
        Build(runtime, screenWidth, screenHeight);
        _list.Submit();
    }

    /// <summary>
    /// When set, the meshes that have held still (see <see cref="StillTracker"/>) are drawn once into a colour and
    /// depth layer and laid down again each frame under the moving ones (see <see cref="SceneLayer"/>); otherwise the
    /// whole scene is drawn every frame. For windows without multisampling: the layer has none.
    /// </summary>
    public bool layered { get; set; }

    private readonly StillTracker _stillTracker = new();
    private readonly SceneLayer _layer;
    private readonly DrawList _still = new();
    // Per renderer of _renderers, whether it is drawn from the layer this frame.
    private readonly List<bool> _fromLayer = new();

    /// <summary>The still layer: how often it was drawn again, and whether it can be had at all.</summary>
    public SceneLayer layer => _layer;

    /// <summary>What the last <see cref="Build"/> did with the still layer.</summary>
    public SceneLayerUse lastLayerUse { get; private set; }

    /// <summary>Meshes the last <see cref="Build"/> took from the layer instead of drawing them.</summary>
    public int lastLayerMeshCount { get; private set; }

    /// <summary>Works out the frame's raylib calls into <see cref="drawList"/> without making them.</summary>
    public void Build(Runtime runtime, int screenWidth, int screenHeight)
    {
        _list.Clear();
        lastMeshCount = 0;
        lastShadowCount = 0;
        lastLayerUse = SceneLayerUse.None;
        lastLayerMeshCount = 0;
        PCamera? cam = PCamera.main;
        if (cam == null) return;
        ViewportRect v = cam.rect;
        // Viewports count from the bottom of the window, raylib from the top.
        var area = new Rectangle(v.x * screenWidth, (1f - v.y - v.height) * screenHeight, v.width * screenWidth, v.height * screenHeight);
        if (area.Width < 1 || area.Height < 1) return;
        // A viewport that fills the window is drawn straight into it; a letterboxed one goes through a picture.
        bool direct = area.X < 0.5f && area.Y < 0.5f && MathF.Abs(area.Width - screenWidth) < 1f && MathF.Abs(area.Height - screenHeight) < 1f;
        var camera = new Camera3D
        {
            Position = ToRaylib(cam.transform.position),
            Target = ToRaylib(cam.transform.position + cam.transform.forward),
            Up = ToRaylib(cam.transform.up),
            FovY = cam.fieldOfView,
            Projection = CameraProjection.Perspective,
        };
        // A near plane at or behind the eye, or a far one in front of it, leaves no depth range to draw in.
        float near = MathF.Max(cam.nearClipPlane, MIN_NEAR_PLANE);
        float far = MathF.Max(cam.farClipPlane, near * 2f);
        (Vector3 lightDir, Vector3 lightColor) = Lighting(runtime);
        Quaternion view = cam.transform.rotation;
        Color background = ToColor(cam.backgroundColor);

        Vector3 eye = cam.transform.position;
        _renderers.Clear();
        foreach (MeshRenderer r in GameObject.FindObjectsOfType(_meshRenderers))
        {
            if (!r.enabled) continue;
            Vector3 p = r.transform.position;
            _renderers.Add((Vector3.DistanceSquared(p, eye), p, r));
        }

        // Opaque meshes front to back, so the depth test rejects what they hide before it is shaded; see-through ones
        // after them, back to front, so each blends over what lies behind it.
        _renderers.Sort(NearFirst);
        lastMeshCount = _renderers.Count;

        int width = (int)MathF.Round(area.Width), height = (int)MathF.Round(area.Height);
        SceneLayerUse use = layered ? PrepareLayer(runtime, camera, near, far, lightDir, lightColor, background, view, eye, cam, width, height) : SceneLayerUse.None;
        lastLayerUse = use;
        if (use == SceneLayerUse.Redrawn)
        {
            _list.BeginTextureMode(_layer.target);
            _list.AddRange(_still);
            _list.EndTextureMode();
        }

        if (direct)
        {
            // What was drawn before is still batched: draw it first, or the clear lands under it.
            _list.FlushBatch();
            _list.ClearBackground(background);
        }
        else
        {
            EnsureTarget(width, height);
            _list.BeginTextureMode(_target);
            _list.ClearBackground(background);
        }
        if (use != SceneLayerUse.None)
        {
            // Render textures are stored upside down.
            var layerArea = direct ? area : new Rectangle(0, 0, width, height);
            _list.LayerWithDepth(_layer.target, _layer.shader, _layer.depthLocation, new Rectangle(0, 0, width, -height), layerArea);
        }
        _list.BeginMode3D(camera, near, far);
        SendLighting(lightColor, runtime, camera.Position);
        // The flag and the light's direction stay set in the shader between meshes: each mesh's own is sent when it
        // differs from the one before (the first mesh's always, so nothing is left over from the last frame). Culling
        // likewise, from a state no mesh has, so the first mesh sets it.
        ResetSent();
        for (int i = 0; i < _renderers.Count; i++)
        {
            if (use != SceneLayerUse.None && _fromLayer[i]) continue;
            if (!IsTransparent(_renderers[i].renderer)) AddMesh(_list, _renderers[i], lightDir, view, eye, cam);
        }
        for (int i = _renderers.Count - 1; i >= 0; i--)
        {
            if (IsTransparent(_renderers[i].renderer)) AddMesh(_list, _renderers[i], lightDir, view, eye, cam);
        }

        // Shadows last, blended over the floor without writing depth, so they never hide each other.
        _list.FlushBatch();
        SetCulling(_list, CullState.Off);
        _list.DepthMask(false);
        float floorY = runtime.renderSettings.shadowFloorY + 0.004f;
        foreach ((float _, Vector3 p, MeshRenderer r) in _renderers)
        {
            if (!r.castShadow) continue;
            lastShadowCount++;
            Vector3 s = r.transform.lossyScale;
            float d = r.shadowSize > 0f ? r.shadowSize : MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z)) * 1.3f;
            Matrix4x4 m = Matrix4x4.CreateScale(d, 1f, d) * Matrix4x4.CreateTranslation(-p.X, floorY, p.Z);
            _list.Mesh(_shadowMesh, "shadow", _shadowMaterial, Matrix4x4.Transpose(m), _shadowColor);
        }
        _list.FlushBatch();
        BuildParticles(camera, eye);
        _list.DepthMask(true);
        // raylib's own state for what is drawn after the scene.
        _list.BackfaceCulling(true);
        _list.EndMode3D();
        if (direct) return;
        _list.EndTextureMode();

        var src = new Rectangle(0, 0, _target.Texture.Width, -_target.Texture.Height);
        _list.Texture(_target.Texture, src, area, Color.White);
    }

    // Sorts the frame's meshes into still and moving, works out the calls that would draw the still ones into the
    // layer, and asks the layer what to do with them.
    private SceneLayerUse PrepareLayer(Runtime runtime, Camera3D camera, float near, float far, Vector3 lightDir, Vector3 lightColor, Color background,
        Quaternion view, Vector3 eye, PCamera cam, int width, int height)
    {
        _stillTracker.BeginFrame();
        _fromLayer.Clear();
        int still = 0;
        for (int i = 0; i < _renderers.Count; i++)
        {
            MeshRenderer r = _renderers[i].renderer;
            bool s = _stillTracker.Still(r, r.transform.localToWorldMatrix, r.color) && !IsTransparent(r);
            _fromLayer.Add(s);
            if (s) still++;
        }
        // Nothing still (a camera that follows, a scene just loaded): a layer would only hold the background.
        if (still == 0 || !_layer.available) return SceneLayerUse.None;

        _still.Clear();
        _still.ClearBackground(background);
        _still.BeginMode3D(camera, near, far);
        SendLighting(_still, lightColor, runtime, camera.Position);
        ResetSent();
        for (int i = 0; i < _renderers.Count; i++)
            if (_fromLayer[i]) AddMesh(_still, _renderers[i], lightDir, view, eye, cam);
        // Left as raylib keeps it for whatever is drawn next.
        SetCulling(_still, CullState.Back);
        _still.EndMode3D();

        SceneLayerUse use = _layer.Prepare(_still.commands, width, height);
        if (use != SceneLayerUse.None) lastLayerMeshCount = still;
        return use;
    }

    private void ResetSent()
    {
        _unlitSent = -1f;
        _dirSent = Vector3.Zero;
        _cullSent = CullState.Unset;
    }

    private static bool IsTransparent(MeshRenderer r) => r.color.W < 1f;

    private void AddMesh(DrawList list, (float distance, Vector3 position, MeshRenderer renderer) entry, Vector3 lightDir, Quaternion view, Vector3 eye, PCamera cam)
    {
        (float _, Vector3 position, MeshRenderer r) = entry;
        Matrix4x4 model = ModelMatrix(r.transform.localToWorldMatrix, r.shape);
        // A mirroring matrix turns the winding round: its outside then faces the way a back face would.
        SetCulling(list, r.twoSided ? CullState.Off : model.GetDeterminant() < 0f ? CullState.Front : CullState.Back);
        float unlit = r.unlit ? 1f : 0f;
        if (unlit != _unlitSent) list.ShaderFloat(_shader, _unlitLoc, unlit);
        _unlitSent = unlit;
        Vector3 dir = Light.DirectionFor(lightDir, r, view);
        if (dir != _dirSent) list.ShaderVec3(_shader, _lightDirLoc, Vector3.Normalize(ToRaylib(dir)));
        _dirSent = dir;
        (Mesh mesh, string kind) = MeshFor(r, position, eye, cam);
        list.Mesh(mesh, kind, _material, Matrix4x4.Transpose(model), ToColor(r.color));
    }

    // Only changes are listed; the face culled goes back to the back one whenever culling goes off.
    private void SetCulling(DrawList list, CullState state)
    {
        if (state == _cullSent) return;
        if (state == CullState.Off)
        {
            list.BackfaceCulling(false);
            if (_cullSent == CullState.Front) list.CullFront(false);
        }
        else
        {
            if (_cullSent is CullState.Off or CullState.Unset) list.BackfaceCulling(true);
            if (state == CullState.Front) list.CullFront(true);
            else if (_cullSent is CullState.Front or CullState.Unset) list.CullFront(false);
        }
        _cullSent = state;
    }

    private enum CullState : byte { Unset, Off, Back, Front }

    private Light? SceneLight(Runtime runtime)
    {
        Scene scene = runtime.scenes.activeScene;
        if (_lightScene != scene || _light is { isDestroyed: true })
        {
            _lightScene = scene;
            _light = GameObject.FindObjectOfType<Light>();
        }
        return _light;
    }

    // The direction the light travels in the game's world (each mesh is sent it as it falls on it) and its colour.
    private (Vector3 direction, Vector3 color) Lighting(Runtime runtime)
    {
        Vector3 dir = new(0.3f, -1f, 0.4f);
        Vector3 color = new(0.75f, 0.72f, 0.68f);
        Light? light = SceneLight(runtime);
        if (light is { enabled: true })
        {
            dir = light.transform.forward;
            color = new Vector3(light.color.X, light.color.Y, light.color.Z) * light.intensity;
        }
        return (dir, color);
    }

    private void SendLighting(Vector3 color, Runtime runtime, Vector3 viewPos) => SendLighting(_list, color, runtime, viewPos);

    // The light's colour, the ambient level and the eye.
    private void SendLighting(DrawList list, Vector3 color, Runtime runtime, Vector3 viewPos)
    {
        Vector4 a = runtime.renderSettings.ambientLight;
        list.ShaderVec3(_shader, _lightColorLoc, color);
        list.ShaderVec3(_shader, _ambientLoc, new Vector3(a.X, a.Y, a.Z));
        list.ShaderVec3(_shader, _viewPosLoc, viewPos);
    }

    // Particles as camera-facing sprites, far to near, tested against the scene's depth but not writing it.
    private void BuildParticles(Camera3D camera, Vector3 eye)
    {
        _sprites.Clear();
        foreach (ParticleSystem ps in GameObject.FindObjectsOfType(_particleSystems))
        {
            if (!ps.enabled) continue;
            IReadOnlyList<Particle> particles = ps.particles;
            for (int i = 0; i < particles.Count; i++) _sprites.Add((Vector3.DistanceSquared(particles[i].position, eye), particles[i], ps.shape));
        }
        if (_sprites.Count == 0) return;
        _sprites.Sort(FarFirst);
        foreach ((float _, Particle p, ParticleShape shape) in _sprites)
        {
            Texture2D tex = _particleTextures[shape];
            float size = p.currentSize;
            var source = new Rectangle(0, 0, tex.Width, tex.Height);
            _list.Billboard(camera, tex, source, ToRaylib(p.position), new Vector2(size, size), new Vector2(size / 2f, size / 2f), p.rotation, ToColor(p.currentColor));
        }
        _list.FlushBatch();
    }

    // White sprites (tinted per particle) with a little shading baked in; edges antialiased by supersampling.
    private static Texture2D MakeParticleTexture(ParticleShape shape)
    {
        const int N = 64, S = 4;
        Raylib_cs.Image img = Raylib.GenImageColor(N, N, new Color(255, 255, 255, 0));
        for (int py = 0; py < N; py++)
        {
            for (int px = 0; px < N; px++)
            {
                float cover = 0f, shade = 0f;
                for (int sy = 0; sy < S; sy++)
                {
                    for (int sx = 0; sx < S; sx++)
                    {
                        float x = ((px + (sx + 0.5f) / S) / N) * 2f - 1f;
                        float y = 1f - ((py + (sy + 0.5f) / S) / N) * 2f;
                        float v = ShapeValue(shape, x, y);
                        if (v <= 0f) continue;
                        cover += 1f;
                        shade += v;
                    }
                }
                if (cover == 0f) continue;
                float level = shade / cover;
                byte l = (byte)(Math.Clamp(level, 0f, 1f) * 255);
                Raylib.ImageDrawPixel(ref img, px, py, new Color(l, l, l, (byte)(cover / (S * S) * 255)));
            }
        }
        Texture2D tex = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        return tex;
    }

    // Brightness (0…1) at a point of the sprite square [-1, 1]², or 0 outside the shape.
    private static float ShapeValue(ParticleShape shape, float x, float y)
    {
        switch (shape)
        {
            case ParticleShape.Heart:
            {
                float hx = x * 1.18f, hy = y * 1.18f + 0.12f;
                float a = hx * hx + hy * hy - 1f;
                float f = a * a * a - hx * hx * hy * hy * hy;
                if (f > 0f) return 0f;
                // A darker rim, a soft highlight on the upper left lobe.
                float rim = MathF.Min(1f, -f * 14f);
                float dx = x + 0.38f, dy = y - 0.32f;
                float shine = MathF.Max(0f, 1f - (dx * dx + dy * dy) / 0.06f);
                return 0.74f + 0.14f * rim + 0.12f * shine;
            }
            case ParticleShape.Sparkle:
            {
                float ax = MathF.Abs(x), ay = MathF.Abs(y);
                float star = MathF.Sqrt(ax) + MathF.Sqrt(ay);
                if (star > 1f) return 0f;
                return 0.8f + 0.2f * (1f - star);
            }
            default:
            {
                float r = x * x + y * y;
                return r > 1f ? 0f : 1f - 0.25f * r;
            }
        }
    }

    // Round shapes that cover few pixels (eyes, toes, a hat's pompom or brim, a far plant) need few triangles: raylib's
    // cylinders and cones carry over a thousand vertices each, most of them wasted on a shape a few pixels wide.
    private (Mesh mesh, string kind) MeshFor(MeshRenderer r, Vector3 position, Vector3 eye, PCamera cam)
    {
        if (!_coarse.TryGetValue(r.shape, out (Mesh small, Mesh mid) coarse)) return (_meshes[r.shape], KindName(r.shape));
        Vector3 s = r.transform.lossyScale;
        float radius = MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z))) * 0.5f;
        float distance = MathF.Max(0.05f, Vector3.Distance(position, eye));
        float pixels = radius / distance / MathF.Tan(cam.fieldOfView * 0.5f * MathUtil.Deg2Rad) * cam.pixelHeight * Math.Clamp(r.detail, 0f, 1f);
        return pixels < 14f ? (coarse.small, LodName(r.shape, 0)) : pixels < 60f ? (coarse.mid, LodName(r.shape, 1)) : (_meshes[r.shape], LodName(r.shape, 2));
    }

    private static string LodName(PrimitiveShape shape, int level) => (shape, level) switch
    {
        (PrimitiveShape.Sphere, 0) => "sphere 8x10",
        (PrimitiveShape.Sphere, 1) => "sphere 11x16",
        (PrimitiveShape.Sphere, _) => "sphere 16x24",
        (PrimitiveShape.Cylinder, 0) => "cylinder 8",
        (PrimitiveShape.Cylinder, 1) => "cylinder 14",
        (PrimitiveShape.Cylinder, _) => "cylinder",
        (PrimitiveShape.Cone, 0) => "cone 8",
        (PrimitiveShape.Cone, 1) => "cone 14",
        (PrimitiveShape.Cone, _) => "cone",
        _ => KindName(shape),
    };

    private static string KindName(PrimitiveShape shape) => shape switch
    {
        PrimitiveShape.Cube => "cube",
        PrimitiveShape.Cylinder => "cylinder",
        PrimitiveShape.Cone => "cone",
        PrimitiveShape.Plane => "plane",
        _ => shape.ToString(),
    };

    // raylib's meshes: cylinder and cone stand on y = 0; ours are centred.
    private static Matrix4x4 ModelMatrix(Matrix4x4 world, PrimitiveShape shape)
    {
        Matrix4x4 local = shape is PrimitiveShape.Cylinder or PrimitiveShape.Cone ? Matrix4x4.CreateTranslation(0f, -0.5f, 0f) : Matrix4x4.Identity;
        return local * Flip * world * Flip;
    }

    private static Vector3 ToRaylib(Vector3 v) => new(-v.X, v.Y, v.Z);

    private static Color ToColor(Vector4 c) =>
        new((byte)(Math.Clamp(c.X, 0f, 1f) * 255), (byte)(Math.Clamp(c.Y, 0f, 1f) * 255), (byte)(Math.Clamp(c.Z, 0f, 1f) * 255), (byte)(Math.Clamp(c.W, 0f, 1f) * 255));

    private void EnsureTarget(int w, int h)
    {
        if (!_gl) return;
        if (_target.Id != 0 && _target.Texture.Width == w && _target.Texture.Height == h) return;
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        _target = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
    }

    public void Dispose()
    {
        _layer.Dispose();
        if (!_gl) return;
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        foreach (Mesh m in _meshes.Values) Raylib.UnloadMesh(m);
        foreach ((Mesh small, Mesh mid) in _coarse.Values)
        {
            Raylib.UnloadMesh(small);
            Raylib.UnloadMesh(mid);
        }
        _coarse.Clear();
        Raylib.UnloadMesh(_shadowMesh);
        Raylib.UnloadTexture(_shadowTexture);
        foreach (Texture2D t in _particleTextures.Values) Raylib.UnloadTexture(t);
        _particleTextures.Clear();
        Raylib.UnloadShader(_shader);
        _meshes.Clear();
    }
}
