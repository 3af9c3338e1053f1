using System.Numerics;
using Raylib_cs;
using SlimeRunner.Engine;
using Camera = SlimeRunner.Engine.Camera;
using RlColor = Raylib_cs.Color;

namespace SlimeRunner.Desktop;

/// <summary>
/// Draws the 3D scene of a <see cref="RenderWorld"/>: instance groups and the other solid meshes, then merged
/// scenery, then see-through ones far to near, then lines and particles, all lit by the main light through
/// <see cref="LitShader"/> (its textured build only where a material has a texture).
/// </summary>
internal sealed unsafe class SceneDrawer : IDisposable
{
    private static readonly Vector3 DefaultLightDirection = Vector3.Normalize(new Vector3(0.35f, -0.8f, 0.5f));

    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    private readonly LitShader _shader = new(instanced: false, textured: true);
    private readonly LitShader _plainShader = new(instanced: false, textured: false);
    private readonly LitShader _instancedShader = new(instanced: true, textured: false);
    private readonly LitShader _instancedTexturedShader = new(instanced: true, textured: true);
    private readonly InstanceDrawer _instances = new();
    private readonly FogShader _fogShader = new();
    private readonly DrawList _drawList = new();
    private readonly List<TransparentDraw> _transparent = [];
    private static readonly Comparison<TransparentDraw> FarToNear = static (a, b) => b.DistanceSquared.CompareTo(a.DistanceSquared);

    private readonly Engine.Texture _dotPicture = MakeDot(64);
    private Raylib_cs.Material _material;
    private Texture2D _white;
    private Camera3D _camera;
    private Vector3 _cameraPosition;
    private Vector3 _cameraRight = Vector3.UnitX;
    private Vector3 _cameraUp = Vector3.UnitY;

    public SceneDrawer()
    {
        _material = Raylib.LoadMaterialDefault();
        _white = _material.Maps[(int)MaterialMapIndex.Albedo].Texture;
        if (_shader.Valid)
        {
            _material.Shader = _shader.Shader;
        }
    }

    /// <summary>The Raylib camera of the last scene drawn (for overlays drawn in the same 3D space).</summary>
    public Camera3D Camera => _camera;

    /// <summary>Whether the lit shader compiled (false: flat default shading).</summary>
    public bool Lit => _shader.Valid;

    /// <summary>Leave out what cannot show a pixel (on by default). Off draws everything, as the floor to compare with.</summary>
    public bool Culling { get; set; } = true;

    /// <summary>Draw static renderers through their merged meshes, repeated meshes instanced and small ones coarser (on by default).</summary>
    public bool Batching { get; set; } = true;

    /// <summary>Mesh draw calls of the last scene drawn (every material pass counts).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Triangles sent in mesh draw calls of the last scene drawn.</summary>
    public int Triangles { get; private set; }

    /// <summary>What the last scene drew (valid until the next draw).</summary>
    public DrawList LastDrawList => _drawList;

    /// <summary>Clears to the camera's background and draws the scene; between BeginDrawing and the UI.</summary>
    public void Draw(RenderWorld world, Vector2 screenSize)
    {
        var camera = world.MainCamera;
        SetUpCamera(camera);
        var background = camera?.BackgroundColor ?? new Engine.Color(0.53f, 0.77f, 1f);
        Raylib.ClearBackground(Space.ToRaylib(background));
        var fogEnd = camera?.FogEnd ?? 300f;
        SetUpLight(world.MainLight, background, fogEnd);

        Rlgl.SetClipPlanes(camera?.NearClip ?? 0.3f, camera?.FarClip ?? 1000f);
        Raylib.BeginMode3D(_camera);
        DrawCalls = 0;
        Triangles = 0;
        // The view volume comes from the matrices the frame is really drawn with, whatever moved the camera and
        // whatever the window's shape.
        var frustum = Frustum.FromViewProjection(Mirror * Matrix4x4.Transpose(Rlgl.GetMatrixModelview()) * Matrix4x4.Transpose(Rlgl.GetMatrixProjection()));
        var projection = Rlgl.GetMatrixProjection();
        // Pixels a unit spans one unit ahead: the projection's vertical scale over half the screen's height.
        var pixelsPerUnit = projection.M22 * Rlgl.GetFramebufferHeight() * 0.5f;
        var view = new DrawView(frustum, _cameraPosition, _shader.Valid ? fogEnd : float.PositiveInfinity, Culling, Batching, pixelsPerUnit);
        world.Cull(view, _drawList);
        // Solid surfaces hide what lies behind them, so they are drawn without blending (nothing is read back), and
        // the goods before the ground and scenery, which then skip shading where the goods already cover them.
        Rlgl.DisableColorBlend();
        DrawInstanced(_drawList, projection * Rlgl.GetMatrixModelview());
        DrawSolid(_drawList);
        DrawBatches(_drawList);
        Rlgl.EnableColorBlend();
        DrawTransparent();
        var fogged = _fogShader.Valid && _shader.Valid;
        if (fogged)
        {
            Raylib.BeginShaderMode(_fogShader.Shader);
        }

        DrawLines(_drawList);
        DrawParticles(_drawList);
        if (fogged)
        {
            Raylib.EndShaderMode();
        }

        Raylib.EndMode3D();
    }

    private void SetUpCamera(Camera? camera)
    {
        if (camera is null)
        {
            _cameraPosition = new Vector3(0f, 6f, -10f);
            var forward = Vector3.Normalize(-_cameraPosition);
            _cameraRight = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, forward));
            _cameraUp = Vector3.Cross(forward, _cameraRight);
            _camera = new Camera3D(Space.ToRaylib(_cameraPosition), Vector3.Zero, Space.ToRaylib(_cameraUp), 60f, CameraProjection.Perspective);
        }
        else
        {
            var node = camera.Node;
            _cameraPosition = node.Position;
            _cameraRight = node.Right;
            _cameraUp = node.Up;
            _camera = new Camera3D(
                Space.ToRaylib(_cameraPosition),
                Space.ToRaylib(_cameraPosition + node.Forward),
                Space.ToRaylib(_cameraUp),
                camera.EffectiveFieldOfView,
                CameraProjection.Perspective);
        }
    }

    private void SetUpLight(Light? light, Engine.Color background, float fogEnd)
    {
        if (!_shader.Valid)
        {
            return;
        }

        var dir = light?.Direction ?? DefaultLightDirection;
        var colour = light is null ? new Vector3(0.7f) : Rgb(light.Color) * light.Intensity;
        var ambient = light?.Ambient ?? new Engine.Color(0.38f, 0.4f, 0.46f);
        var sky = Rgb(ambient) * 0.9f;
        var ground = Rgb(ambient) * 0.5f;
        // Far things fade into the sky colour, from a fifth of the fog's end to its end. The fog colour is the clear
        // colour as stored (whole bytes), so what lies past the end matches the sky exactly and culling it changes
        // no pixel.
        var fogColour = SkyBytes(background);
        var range = new Vector2(fogEnd * 0.2f, fogEnd);
        var eye = Space.ToRaylib(_cameraPosition);
        _shader.SetFrame(Space.ToRaylib(dir), colour, sky, ground, eye, fogColour, range);
        _plainShader.SetFrame(Space.ToRaylib(dir), colour, sky, ground, eye, fogColour, range);
        _instancedShader.SetFrame(Space.ToRaylib(dir), colour, sky, ground, eye, fogColour, range);
        _instancedTexturedShader.SetFrame(Space.ToRaylib(dir), colour, sky, ground, eye, fogColour, range);
        if (_fogShader.Valid)
        {
            _fogShader.SetFrame(eye, fogColour, range);
        }
    }

    private static Vector3 SkyBytes(Engine.Color background)
    {
        var c = Space.ToRaylib(background);
        return new Vector3(c.R, c.G, c.B) / 255f;
    }

    private void DrawBatches(DrawList list)
    {
        var model = Space.ModelMatrix(Matrix4x4.Identity);
        var batches = list.Batches;
        for (var i = 0; i < batches.Count; i++)
        {
            var batch = batches[i];
            if (GpuMesh.For(batch.Mesh) is { } gpu)
            {
                DrawMesh(gpu, batch.Material, model);
            }
        }
    }

    private void DrawInstanced(DrawList list, in Matrix4x4 viewProjection)
    {
        var groups = list.Instanced;
        if (groups.Count == 0)
        {
            return;
        }

        if (!_instancedShader.Valid || !_instancedTexturedShader.Valid || !_shader.Valid)
        {
            // No instancing: each member on its own, as the rest.
            foreach (var group in groups)
            {
                if (GpuMesh.For(group.Mesh) is { } gpu)
                {
                    foreach (var r in group.Renderers)
                    {
                        DrawMesh(gpu, r.Materials[0], Space.ModelMatrix(r.Node.LocalToWorld));
                    }
                }
            }

            return;
        }

        _instances.Fill(groups);
        Prime(_instancedShader, viewProjection);
        Prime(_instancedTexturedShader, viewProjection);
        var first = 0;
        for (var g = 0; g < groups.Count; g++)
        {
            var group = groups[g];
            var count = group.Renderers.Count;
            if (GpuMesh.For(group.Mesh) is { } gpu)
            {
                var shader = group.Texture is null ? _instancedShader : _instancedTexturedShader;
                var e = group.Emission;
                shader.SetEmission(new Vector4(e.R, e.G, e.B, e.A));
                Rlgl.EnableShader(shader.Shader.Id);
                Rlgl.ActiveTextureSlot(0);
                Rlgl.EnableTexture(group.Texture is { } t ? GpuTexture.For(t).Id : _white.Id);
                if (group.Texture is not null)
                {
                    Rlgl.EnableColorBlend();
                }

                _instances.Draw(gpu, first, count);
                if (group.Texture is not null)
                {
                    Rlgl.DisableColorBlend();
                }

                DrawCalls++;
                Triangles += gpu.Mesh.TriangleCount * count;
            }

            first += count;
        }

        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    private static void Prime(LitShader shader, in Matrix4x4 viewProjection)
    {
        Rlgl.EnableShader(shader.Shader.Id);
        shader.SetInstancedFrame(viewProjection);
    }

    private void DrawSolid(DrawList list)
    {
        _transparent.Clear();
        var renderers = list.Alone;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!Prepare(r, out var gpu, out var model))
            {
                continue;
            }

            var materials = r.Materials;
            for (var m = 0; m < materials.Length; m++)
            {
                var material = materials[m];
                if (material is null || material.Color.A <= 0.001f)
                {
                    continue;
                }

                var passModel = m == 0 ? model : Inflate(model, r, m);
                if (material.IsTransparent)
                {
                    var centre = CentreOf(r);
                    _transparent.Add(new TransparentDraw(gpu!, material, passModel, Vector3.DistanceSquared(centre, _cameraPosition)));
                }
                else
                {
                    DrawMesh(gpu!, material, passModel);
                }
            }
        }
    }

    private void DrawTransparent()
    {
        if (_transparent.Count == 0)
        {
            return;
        }

        _transparent.Sort(FarToNear);
        Rlgl.DisableDepthMask();
        foreach (var d in _transparent)
        {
            DrawMesh(d.Mesh, d.Material, d.Model);
        }

        Rlgl.EnableDepthMask();
    }

    /// <summary>Uploads or skins what <paramref name="r"/> draws; false when it has nothing to draw.</summary>
    private static bool Prepare(Renderer r, out GpuMesh? gpu, out Matrix4x4 model)
    {
        gpu = null;
        model = Matrix4x4.Identity;
        switch (r)
        {
            case MeshRenderer { Mesh: { } mesh }:
                gpu = GpuMesh.For(mesh);
                model = Space.ModelMatrix(r.Node.LocalToWorld);
                return gpu is not null;
            case SkinnedMeshRenderer { Mesh: { } skinMesh } skinned:
                // Skinned in the cull pass, which takes its bounds from the pose.
                if (r.BackendHandle is not GpuMesh dynamic || dynamic.VertexCount != skinMesh.VertexCount)
                {
                    (r.BackendHandle as GpuMesh)?.Unload();
                    dynamic = GpuMesh.Dynamic(skinMesh)!;
                    r.BackendHandle = dynamic;
                }

                if (dynamic is null)
                {
                    return false;
                }

                dynamic.UpdateSkin(skinned.SkinnedVertices, skinned.SkinnedNormals);
                gpu = dynamic;
                // Skinned positions are already in the (mirrored) world.
                model = Matrix4x4.Identity;
                return true;
            default:
                return false;
        }
    }

    /// <summary>Extra materials draw the mesh again as a very slightly larger shell, so they show over the first.</summary>
    private static Matrix4x4 Inflate(in Matrix4x4 model, Renderer r, int pass)
    {
        if (r is not MeshRenderer { Mesh: { } mesh })
        {
            return model;
        }

        var c = mesh.Bounds.Center;
        var k = MeshRenderer.ShellScale(pass);
        var local = Matrix4x4.CreateTranslation(-c) * Matrix4x4.CreateScale(k) * Matrix4x4.CreateTranslation(c);
        return Space.ModelMatrix(local * r.Node.LocalToWorld);
    }

    private static Vector3 CentreOf(Renderer r) => r switch
    {
        MeshRenderer { Mesh: { } mesh } => r.Node.TransformPoint(mesh.Bounds.Center),
        _ => r.Node.Position,
    };

    private void DrawMesh(GpuMesh gpu, Engine.Material material, in Matrix4x4 model)
    {
        var maps = _material.Maps;
        maps[(int)MaterialMapIndex.Albedo].Color = Space.ToRaylib(material.Color);
        maps[(int)MaterialMapIndex.Albedo].Texture = material.MainTexture is { } t ? GpuTexture.For(t) : _white;
        if (_shader.Valid)
        {
            var shader = material.MainTexture is null && _plainShader.Valid ? _plainShader : _shader;
            _material.Shader = shader.Shader;
            var e = material.Emission;
            shader.SetEmission(new Vector4(e.R, e.G, e.B, e.A));
        }

        // A picture may have see-through pixels: textured surfaces blend even when solid.
        var blend = material.MainTexture is not null || material.IsTransparent;
        if (blend)
        {
            Rlgl.EnableColorBlend();
        }

        Raylib.DrawMesh(gpu.Mesh, _material, model);
        if (blend && !material.IsTransparent)
        {
            Rlgl.DisableColorBlend();
        }

        DrawCalls++;
        Triangles += gpu.Mesh.TriangleCount;
    }

    private void DrawLines(DrawList list)
    {
        var lines = list.Lines;
        if (lines.Count == 0)
        {
            return;
        }

        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin((int)DrawMode.Quads);
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            var c = Space.ToRaylib(line.Color);
            var half = line.Width * 0.5f;
            for (var p = 0; p + 1 < line.PositionCount; p++)
            {
                var a = line.GetWorldPosition(p);
                var b = line.GetWorldPosition(p + 1);
                var along = b - a;
                var side = Vector3.Cross(along, _cameraPosition - (a + b) * 0.5f);
                if (side.LengthSquared() < 1e-12f)
                {
                    continue;
                }

                side = Vector3.Normalize(side) * half;
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Vertex(a - side);
                Vertex(b - side);
                Vertex(b + side);
                Vertex(a + side);
            }
        }

        Rlgl.End();
        // Quads are batched: draw them now, while both faces are still on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawParticles(DrawList list)
    {
        var effects = list.ParticleEffects;
        if (effects.Count == 0)
        {
            return;
        }

        var dot = GpuTexture.For(_dotPicture);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.SetTexture(dot.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        for (var i = 0; i < effects.Count; i++)
        {
            var effect = effects[i];
            foreach (ref readonly var p in effect.Particles)
            {
                var life = p.LifeFraction;
                var c = Space.ToRaylib(effect.ColorAt(life));
                var s = effect.SizeAt(life) * 0.5f;
                var right = _cameraRight * s;
                var up = _cameraUp * s;
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Rlgl.TexCoord2f(0f, 0f);
                Vertex(p.Position - right + up);
                Rlgl.TexCoord2f(0f, 1f);
                Vertex(p.Position - right - up);
                Rlgl.TexCoord2f(1f, 1f);
                Vertex(p.Position + right - up);
                Rlgl.TexCoord2f(1f, 0f);
                Vertex(p.Position + right + up);
            }
        }

        Rlgl.End();
        // Draw the batched quads while depth writes are still off, so particles never hide each other.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private static void Vertex(Vector3 engineWorld) => Rlgl.Vertex3f(engineWorld.X, engineWorld.Y, -engineWorld.Z);

    private static Vector3 Rgb(Engine.Color c) => new(c.R, c.G, c.B);

    /// <summary>A white disc that fades out toward its rim, for particles.</summary>
    private static Engine.Texture MakeDot(int size)
    {
        var t = new Engine.Texture(size, size, name: "particle-dot");
        var r = size * 0.5f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var d = MathF.Sqrt((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r)) / r;
                var a = Math.Clamp(1f - d, 0f, 1f);
                a = a * a * (3f - 2f * a);
                t.SetPixel(x, y, 255, 255, 255, (byte)(a * 255f));
            }
        }

        return t;
    }

    public void Dispose()
    {
        _instances.Dispose();
        _fogShader.Dispose();
        _instancedTexturedShader.Dispose();
        _instancedShader.Dispose();
        _plainShader.Dispose();
        _shader.Dispose();
    }

    private readonly record struct TransparentDraw(GpuMesh Mesh, Engine.Material Material, Matrix4x4 Model, float DistanceSquared);
}
