using System.Numerics;
using Raylib_cs;
using SlimeRunner.Desktop;
using SlimeRunner.Engine;
using RlColor = Raylib_cs.Color;

namespace SlimeRunner.Bench.Draw;

/// <summary>
/// One moment of a level, read once from the engine's render lists: every mesh and skinned mesh with its model
/// matrix, colour, texture and emission, the camera and the light. <see cref="Frame"/> draws just that with Raylib
/// calls: no scene walk, no engine lists, nothing converted per frame. It draws the mesh uploads the engine already
/// made (the buffers are the same data either way) and leaves out lines and particles. With
/// <c>oldShader</c> every draw goes through the lit shader as it was before the drawing work (the old way itself);
/// without, through today's lit shader (its untextured build where there is no texture), so only the plan differs.
/// </summary>
internal sealed unsafe class BareLevelScene : IDisposable
{
    private readonly OldLitShader? _old;
    private readonly LitShader? _textured;
    private readonly LitShader? _plain;
    private Raylib_cs.Material _material;
    private readonly Texture2D _white;
    private readonly List<Draw> _draws = [];
    private readonly Camera3D _camera;
    private readonly RlColor _background;
    private readonly Vector3 _lightDir, _lightColour, _sky, _ground, _view, _fog;
    private readonly Vector2 _fogRange;
    private readonly float _near, _far;

    public BareLevelScene(RenderWorld world, bool oldShader)
    {
        _material = Raylib.LoadMaterialDefault();
        _white = _material.Maps[(int)MaterialMapIndex.Albedo].Texture;
        if (oldShader)
        {
            _old = new OldLitShader();
            _material.Shader = _old.Shader;
        }
        else
        {
            _textured = new LitShader(instanced: false, textured: true);
            _plain = new LitShader(instanced: false, textured: false);
        }

        var camera = world.MainCamera!;
        var node = camera.Node;
        _view = Space.ToRaylib(node.Position);
        _camera = new Camera3D(_view, Space.ToRaylib(node.Position + node.Forward), Space.ToRaylib(node.Up), camera.FieldOfView, CameraProjection.Perspective);
        _background = Space.ToRaylib(camera.BackgroundColor);
        _near = camera.NearClip;
        _far = camera.FarClip;
        var light = world.MainLight;
        _lightDir = Space.ToRaylib(light?.Direction ?? Vector3.Normalize(new Vector3(0.35f, -0.8f, 0.5f)));
        _lightColour = light is null ? new Vector3(0.7f) : Rgb(light.Color) * light.Intensity;
        var ambient = light?.Ambient ?? new Engine.Color(0.38f, 0.4f, 0.46f);
        _sky = Rgb(ambient) * 0.9f;
        _ground = Rgb(ambient) * 0.5f;
        _fog = Rgb(camera.BackgroundColor);
        var fogFar = camera.FogEnd;
        _fogRange = new Vector2(fogFar * 0.2f, fogFar);

        var transparent = new List<(Draw Draw, float Distance)>();
        foreach (var r in world.Renderers)
        {
            Raylib_cs.Mesh mesh;
            Matrix4x4 model;
            if (r is MeshRenderer { Mesh: { } m } && GpuMesh.For(m) is { } gpu)
            {
                mesh = gpu.Mesh;
                model = Space.ModelMatrix(r.Node.LocalToWorld);
            }
            else if (r is SkinnedMeshRenderer && r.BackendHandle is GpuMesh skinned)
            {
                mesh = skinned.Mesh;
                model = Matrix4x4.Identity;
            }
            else
            {
                continue;
            }

            foreach (var material in r.Materials)
            {
                if (material is null || material.Color.A <= 0.001f)
                {
                    continue;
                }

                var e = material.Emission;
                var texture = material.MainTexture is { } t ? GpuTexture.For(t) : _white;
                Triangles += mesh.TriangleCount;
                var draw = new Draw(mesh, model, Space.ToRaylib(material.Color), texture, new Vector4(e.R, e.G, e.B, e.A), material.MainTexture is not null);
                if (material.IsTransparent)
                {
                    transparent.Add((draw, Vector3.DistanceSquared(r.Node.Position, node.Position)));
                }
                else
                {
                    _draws.Add(draw);
                }
            }
        }

        SolidCount = _draws.Count;
        _draws.AddRange(transparent.OrderByDescending(t => t.Distance).Select(t => t.Draw));
    }

    /// <summary>Triangles of all the mesh draws.</summary>
    public int Triangles { get; private set; }

    /// <summary>Mesh draws in the moment (each material of a renderer is one draw).</summary>
    public int DrawCount => _draws.Count;

    private int SolidCount { get; }

    /// <summary>The 3D part of a frame, between BeginDrawing and the UI.</summary>
    public void Frame()
    {
        Raylib.ClearBackground(_background);
        _old?.SetFrame(_lightDir, _lightColour, _sky, _ground, _view, _fog, _fogRange);
        _textured?.SetFrame(_lightDir, _lightColour, _sky, _ground, _view, _fog, _fogRange);
        _plain?.SetFrame(_lightDir, _lightColour, _sky, _ground, _view, _fog, _fogRange);
        Rlgl.SetClipPlanes(_near, _far);
        Raylib.BeginMode3D(_camera);
        for (var i = 0; i < _draws.Count; i++)
        {
            if (i == SolidCount)
            {
                Rlgl.DisableDepthMask();
            }

            var d = _draws[i];
            _material.Maps[(int)MaterialMapIndex.Albedo].Color = d.Colour;
            _material.Maps[(int)MaterialMapIndex.Albedo].Texture = d.Texture;
            if (_old is not null)
            {
                _old.SetEmission(d.Emission);
            }
            else
            {
                var shader = d.Textured ? _textured! : _plain!;
                _material.Shader = shader.Shader;
                shader.SetEmission(d.Emission);
            }

            Raylib.DrawMesh(d.Mesh, _material, d.Model);
        }

        Rlgl.EnableDepthMask();
        Raylib.EndMode3D();
    }

    public void Dispose()
    {
        _old?.Dispose();
        _textured?.Dispose();
        _plain?.Dispose();
    }

    private static Vector3 Rgb(Engine.Color c) => new(c.R, c.G, c.B);

    private readonly record struct Draw(Raylib_cs.Mesh Mesh, Matrix4x4 Model, RlColor Colour, Texture2D Texture, Vector4 Emission, bool Textured);
}
