using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Engine;

/// <summary>
/// The desktop window. The engine's world is Y-up with +Z forward and +X right; raylib's GL space
/// is right-handed, so everything is drawn through a Z mirror (and with face culling off, since the
/// mirror turns the winding around).
/// </summary>
internal sealed unsafe class RaylibBackend : IHostBackend
{
    static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);
    const float SmallFace = 4f;
    const string NoDisplay = "No window could be opened: there is no display to open it on. Where there is none, run the game under xvfb-run -a.";
    static int contexts;
    static bool windowOpen;

    readonly List<MeshRenderer> transparentQueue = new();
    readonly InstanceBatches batches = new();
    readonly List<InstanceBatches.Batch> largeBatches = new();
    readonly FarToNear farToNear = new();
    readonly GpuTextures pictures = new();
    readonly int context;
    Raylib_cs.Material unlit;
    LitShader lit = null!;
    LitShader instanced = null!;
    LitShader solidLit = null!;
    LitShader solidInstanced = null!;
    readonly bool drawsHidden;
    string? pendingScreenshot;
    bool wasUnseen;
    bool unseen;
    bool wasFocused = true;
    bool firstFrame = true;
    Vector2 pointer = new(float.NaN);
    int pointerHeight;

    public RaylibBackend(HostOptions options)
    {
        drawsHidden = options.HiddenWindow;
        if (windowOpen)
        {
            ReuseWindow(options);
        }
        else
        {
            // No multisampling: on a software GL it doubles the cost of every frame, and the game's
            // flat-coloured shapes read well without it.
            var flags = ConfigFlags.ResizableWindow;
            if (options.HiddenWindow)
                flags |= ConfigFlags.HiddenWindow;
            Raylib.SetConfigFlags(flags);
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            using (var display = DisplayProbe.Hold())
            {
                if (!display.Answers)
                    throw new WindowUnavailableException(NoDisplay);
                WindowStart.Open(options.Width, options.Height, options.Title, NoDisplay);
            }

            if (!Raylib.IsWindowReady())
                throw new WindowUnavailableException(NoDisplay);
            Raylib.SetExitKey(KeyboardKey.Null);
            GlContext.Capture();
            MouseButtonLatch.Install();
            windowOpen = true;
            contexts++;
        }

        context = contexts;
        Raylib.SetTargetFPS(60);
        lit = new LitShader(false, false);
        instanced = new LitShader(false, true);
        solidLit = new LitShader(true, false);
        solidInstanced = new LitShader(true, true);
        unlit = Raylib.LoadMaterialDefault();
    }

    /// <summary>
    /// Keeps the window (and its GL context) open when a host is disposed, for the next host of the
    /// process. Test runs open many hosts one after another; tearing GLFW down and bringing it up
    /// again each time can crash inside the driver, while one window for the whole run is safe.
    /// </summary>
    internal static bool KeepWindowOpen { get; set; }

    /// <summary>
    /// On: opaque renderers that share a mesh and a colour go out in one instanced draw call, so a crowd
    /// of identical figures costs a handful of calls. Off: one call per renderer (the baseline).
    /// </summary>
    internal static bool Instancing { get; set; } = true;

    /// <summary>Mesh draw calls issued in the last rendered frame.</summary>
    internal static int DrawCalls { get; private set; }

    /// <summary>Frames drawn since the process started.</summary>
    internal static long FramesDrawn { get; private set; }

    /// <summary>How long a frame of an unseen window waits instead of drawing.</summary>
    internal static TimeSpan UnseenFrame { get; } = TimeSpan.FromMilliseconds(100);

    public int Width => Raylib.GetScreenWidth();

    public int Height => Raylib.GetScreenHeight();

    public int RefreshRate => Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());

    public bool IsWindowed => true;

    public bool ShouldClose => Raylib.WindowShouldClose();

    public float NextDelta()
    {
        if (firstFrame)
        {
            firstFrame = false;
            return 1f / 60f;
        }

        // raylib times frames in EndDrawing, which an unseen window does not reach.
        return unseen ? (float)UnseenFrame.TotalSeconds : Math.Clamp(Raylib.GetFrameTime(), 0f, 0.25f);
    }

    public void Poll(InputState input, EngineHost host)
    {
        // Minimised, or hidden by someone else (a window opened hidden on purpose, for benchmarks, still draws):
        // the game goes to the background and the frames stop being drawn.
        unseen = Raylib.IsWindowMinimized() || (!drawsHidden && Raylib.IsWindowHidden());
        if (unseen != wasUnseen)
        {
            wasUnseen = unseen;
            host.SendPause(unseen);
        }

        var focused = Raylib.IsWindowFocused();
        if (focused != wasFocused)
        {
            wasFocused = focused;
            host.SendFocus(focused);
            if (!unseen)
                host.SendPause(!focused);
        }

        // Passed on when the pointer moves (or the window's height does), so a position a script set
        // through the host's input (the tests' hands) holds until the real pointer moves.
        var mouse = Raylib.GetMousePosition();
        var height = Height;
        if (mouse != pointer || height != pointerHeight)
        {
            pointer = mouse;
            pointerHeight = height;
            input.SetMousePosition(new Vector2(mouse.X, height - mouse.Y));
        }
        if (MouseButtonLatch.Installed)
        {
            MouseButtonLatch.Drain(input);
        }
        else
        {
            for (var b = 0; b < 3; b++)
            {
                if (Raylib.IsMouseButtonPressed((MouseButton)b))
                    input.PressMouse(b);
                if (Raylib.IsMouseButtonReleased((MouseButton)b))
                    input.ReleaseMouse(b);
            }
        }

        input.AddScroll(Raylib.GetMouseWheelMove());
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            input.TypeText(char.ConvertFromUtf32(c));
        if (Raylib.IsKeyPressed(KeyboardKey.Escape))
            input.PressKey(KeyCode.Escape);
        if (Raylib.IsKeyPressed(KeyboardKey.Space))
            input.PressKey(KeyCode.Space);
        if (Raylib.IsKeyPressed(KeyboardKey.Enter))
            input.PressKey(KeyCode.Return);
        if (Raylib.IsKeyPressed(KeyboardKey.Backspace))
            input.PressKey(KeyCode.Backspace);
        if (Raylib.IsKeyPressed(KeyboardKey.F1))
            input.PressKey(KeyCode.F1);
        if (Raylib.IsKeyPressed(KeyboardKey.F2))
            input.PressKey(KeyCode.F2);
        if (Raylib.IsKeyPressed(KeyboardKey.F12))
            input.PressKey(KeyCode.F12);
        if (Raylib.IsKeyPressed(KeyboardKey.Grave))
            input.PressKey(KeyCode.Tilde);
        if (Raylib.IsKeyPressed(KeyboardKey.A))
            input.PressKey(KeyCode.A);
        for (var digit = 0; digit <= 9; digit++)
        {
            if (Raylib.IsKeyPressed(KeyboardKey.Zero + digit))
                input.PressKey(KeyCode.Alpha0 + digit);
        }
    }

    public void Render(World world, EngineHost host)
    {
        if (unseen && pendingScreenshot == null)
        {
            // Nobody sees the frame: skip drawing and nap. Events still come in, so a restore wakes it.
            Thread.Sleep(UnseenFrame);
            Raylib.PollInputEvents();
            return;
        }

        FramesDrawn++;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(ToRl(RenderSettings.skyColor));
        var registry = world.Systems.Find<RenderRegistry>();
        var camera = Camera.main;
        var context = new RenderContext(camera, Width, Height);
        if (camera != null)
        {
            BeginCamera(camera);
            SetLighting(registry, camera);
            Rlgl.DisableBackfaceCulling();
            if (registry != null)
                DrawRenderers(registry, camera);
            world.Systems.RenderWorld(context);
            Rlgl.EnableBackfaceCulling();
            Raylib.EndMode3D();
        }

        world.Systems.RenderOverlay(context);
        if (pendingScreenshot != null)
        {
            var image = Raylib.LoadImageFromScreen();
            Raylib.ExportImage(image, pendingScreenshot);
            Raylib.UnloadImage(image);
            pendingScreenshot = null;
        }

        Raylib.EndDrawing();
    }

    public void SetTargetFrameRate(int fps) => Raylib.SetTargetFPS(fps > 0 ? fps : 60);

    public void Resize(int width, int height) => ResizeNow(width, height);

    public bool CaptureScreenshot(string path, World world, EngineHost host)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        pendingScreenshot = full;
        host.Step();
        return File.Exists(full);
    }

    public void Dispose()
    {
        pictures.Dispose();
        lit.Dispose();
        instanced.Dispose();
        solidLit.Dispose();
        solidInstanced.Dispose();
        if (KeepWindowOpen)
        {
            GlContext.Release();
            return;
        }

        Raylib.CloseWindow();
        MouseButtonLatch.Remove();
        windowOpen = false;
    }

    static void ReuseWindow(HostOptions options)
    {
        GlContext.Acquire();
        Raylib.SetWindowTitle(options.Title);
        if (options.HiddenWindow)
            Raylib.SetWindowState(ConfigFlags.HiddenWindow);
        else
            Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        ResizeNow(options.Width, options.Height);
    }

    // The new size reaches raylib through the window system's events; wait for it so the first
    // frame is drawn at the size asked for.
    static void ResizeNow(int width, int height)
    {
        Raylib.SetWindowSize(width, height);
        for (var i = 0; i < 100 && (Raylib.GetScreenWidth() != width || Raylib.GetScreenHeight() != height); i++)
        {
            Raylib.PollInputEvents();
            Thread.Sleep(2);
        }
    }

    /// <summary>Draws a mesh with the scene shader at a world placement (engine space).</summary>
    internal void DrawMesh(Mesh mesh, Matrix4x4 world, Color color)
    {
        var gpu = Upload(mesh);
        var shader = SmallFaces(mesh, world) ? solidLit : lit;
        shader.SetTint(ToRl(color));
        BeginCulling(mesh);
        Raylib.DrawMesh(gpu, shader.Material, Matrix4x4.Transpose(world * Mirror));
        EndCulling(mesh);
        DrawCalls++;
    }

    /// <summary>Draws a mesh with a picture across its texture coordinates, unlit (engine space).</summary>
    void DrawPicture(Mesh mesh, Matrix4x4 world, Color tint, Texture2D picture)
    {
        var gpu = Upload(mesh);
        unlit.Maps[(int)MaterialMapIndex.Albedo].Texture = pictures.Get(picture);
        unlit.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(tint);
        BeginCulling(mesh);
        Raylib.DrawMesh(gpu, unlit, Matrix4x4.Transpose(world * Mirror));
        EndCulling(mesh);
        DrawCalls++;
    }

    void DrawRenderers(RenderRegistry registry, Camera camera)
    {
        DrawCalls = 0;
        transparentQueue.Clear();
        var view = new Frustum(camera);
        foreach (var r in registry.Renderers)
        {
            var mesh = r.MeshToDraw;
            if (mesh == null || mesh.triangles.Length == 0 || !r.isActiveAndEnabled)
                continue;
            var world = r.transform.localToWorldMatrix;
            if (!view.Sees(mesh, world))
                continue;
            if (r.Picture is { } picture)
            {
                DrawPicture(mesh, world, r.color, picture);
                continue;
            }

            if (r.transparent || r.color.a < 0.999f)
            {
                transparentQueue.Add(r);
                continue;
            }

            if (Instancing)
                batches.Add(mesh, r.color, Matrix4x4.Transpose(world * Mirror));
            else
                DrawMesh(mesh, world, r.color);
        }

        DrawBatches();
        DrawTransparent(camera);
    }

    /// <summary>
    /// Draws the small meshes first and the large surfaces (ground, road, board) after them: the
    /// surfaces lie mostly behind everything else, and a pixel already hidden costs no shading.
    /// </summary>
    void DrawBatches()
    {
        largeBatches.Clear();
        foreach (var batch in batches.Active)
        {
            if (SmallFaces(batch.Mesh, Matrix4x4.Transpose(batch.Transforms[0])))
                DrawBatch(batch, true);
            else
                largeBatches.Add(batch);
        }

        foreach (var batch in largeBatches)
            DrawBatch(batch, false);
        largeBatches.Clear();
        batches.EndFrame();
    }

    void DrawBatch(InstanceBatches.Batch batch, bool small)
    {
        var gpu = Upload(batch.Mesh);
        BeginCulling(batch.Mesh);
        if (batch.Count == 1)
        {
            var shader = small ? solidLit : lit;
            shader.SetTint(ToRl(batch.Color));
            Raylib.DrawMesh(gpu, shader.Material, batch.Transforms[0]);
        }
        else
        {
            var shader = small ? solidInstanced : instanced;
            shader.SetTint(ToRl(batch.Color));
            fixed (Matrix4x4* transforms = batch.Transforms)
                Raylib.DrawMeshInstanced(gpu, shader.Material, transforms, batch.Count);
        }

        DrawCalls++;
        EndCulling(batch.Mesh);
    }

    /// <summary>
    /// Whether a mesh at a placement has faces small enough to be lit wholly per vertex: across a few
    /// metres neither a highlight nor the fog smears visibly. A long mesh of small faces (a row of
    /// bushes) counts as small; one large face (the ground) does not.
    /// </summary>
    internal static bool SmallFaces(Mesh mesh, in Matrix4x4 placement)
    {
        var edge = mesh.LongestEdge;
        return edge * edge * Frustum.LargestScaleSquared(placement) < SmallFace * SmallFace;
    }

    /// <summary>Through the Z mirror an outward face winds clockwise, so the side to skip is GL's front.</summary>
    static void BeginCulling(Mesh mesh)
    {
        if (!mesh.closed)
            return;
        Rlgl.SetCullFace(0);
        Rlgl.EnableBackfaceCulling();
    }

    static void EndCulling(Mesh mesh)
    {
        if (!mesh.closed)
            return;
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetCullFace(1);
    }

    void DrawTransparent(Camera camera)
    {
        if (transparentQueue.Count == 0)
            return;
        farToNear.Eye = camera.transform.position;
        transparentQueue.Sort(farToNear);
        Rlgl.DisableDepthMask();
        foreach (var r in transparentQueue)
            DrawMesh(r.MeshToDraw!, r.transform.localToWorldMatrix, r.color);
        Rlgl.EnableDepthMask();
    }

    static void BeginCamera(Camera camera)
    {
        var t = camera.transform;
        var pos = t.position;
        var cam = new Camera3D
        {
            Position = MirrorPoint(pos),
            Target = MirrorPoint(pos + t.forward),
            Up = MirrorPoint(t.up),
            FovY = camera.fieldOfView,
            Projection = CameraProjection.Perspective,
        };
        Rlgl.SetClipPlanes(camera.nearClipPlane, camera.farClipPlane);
        Raylib.BeginMode3D(cam);
    }

    void SetLighting(RenderRegistry? registry, Camera camera)
    {
        var dir = Vector3.Normalize(new Vector3(0.35f, -1f, 0.45f));
        var lightColor = new Vector3(1f, 0.97f, 0.9f);
        if (registry != null)
        {
            foreach (var l in registry.Lights)
            {
                if (!l.isActiveAndEnabled)
                    continue;
                dir = l.transform.forward;
                lightColor = new Vector3(l.color.r, l.color.g, l.color.b) * l.intensity;
                break;
            }
        }

        var eye = MirrorPoint(camera.transform.position);
        lit.SetLighting(MirrorPoint(dir), lightColor, eye);
        instanced.SetLighting(MirrorPoint(dir), lightColor, eye);
        solidLit.SetLighting(MirrorPoint(dir), lightColor, eye);
        solidInstanced.SetLighting(MirrorPoint(dir), lightColor, eye);
    }

    /// <summary>
    /// Uploads a mesh on first use and after it changed. A copy made for an earlier window belongs to a
    /// GL context that closed with it, so it is made again rather than drawn or freed.
    /// </summary>
    Raylib_cs.Mesh Upload(Mesh mesh)
    {
        var current = mesh.GpuHandle is GpuMesh g && g.Context == context ? g : null;
        if (current != null && mesh.GpuVersion == mesh.Version)
            return current.Mesh;
        if (current != null)
            Raylib.UnloadMesh(current.Mesh);
        var m = new Raylib_cs.Mesh(mesh.vertices.Length, mesh.triangles.Length / 3);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocIndices();
        mesh.vertices.AsSpan().CopyTo(m.VerticesAs<Vector3>());
        var normals = m.NormalsAs<Vector3>();
        for (var i = 0; i < mesh.vertices.Length; i++)
            normals[i] = i < mesh.normals.Length ? mesh.normals[i] : Vector3.UnitY;
        // Texture coordinates count from the picture's lower-left corner; its pixels are stored top row first.
        var texcoords = m.TexCoordsAs<Vector2>();
        for (var i = 0; i < mesh.vertices.Length; i++)
            texcoords[i] = mesh.uv != null && i < mesh.uv.Length ? new Vector2(mesh.uv[i].X, 1f - mesh.uv[i].Y) : Vector2.Zero;
        mesh.triangles.AsSpan().CopyTo(m.IndicesAs<ushort>());
        if (mesh.colors != null)
        {
            m.AllocColors();
            var colors = m.ColorsAs<RlColor>();
            for (var i = 0; i < mesh.colors.Length; i++)
                colors[i] = ToRl(mesh.colors[i]);
        }

        Raylib.UploadMesh(ref m, false);
        mesh.GpuHandle = new GpuMesh(m, context);
        mesh.GpuVersion = mesh.Version;
        return m;
    }

    sealed record GpuMesh(Raylib_cs.Mesh Mesh, int Context);

    sealed class FarToNear : IComparer<MeshRenderer>
    {
        public Vector3 Eye;

        public int Compare(MeshRenderer? a, MeshRenderer? b) =>
            Vector3.DistanceSquared(b!.transform.position, Eye).CompareTo(Vector3.DistanceSquared(a!.transform.position, Eye));
    }

    static Vector3 MirrorPoint(Vector3 v) => new(v.X, v.Y, -v.Z);

    internal static RlColor ToRl(Color c) => new(
        (byte)Math.Clamp((int)(c.r * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.g * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.b * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.a * 255f + 0.5f), 0, 255));
}
