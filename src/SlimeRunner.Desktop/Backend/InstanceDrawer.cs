using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using SlimeRunner.Engine;

namespace SlimeRunner.Desktop;

/// <summary>
/// Draws a frame's instance groups: every member's placement and colour go into one vertex buffer, uploaded once a
/// frame, and each group is one instanced draw of its mesh through the instanced <see cref="LitShader"/>. The
/// buffer and its copy in native memory grow when a frame has more instances than ever before, never shrink.
/// </summary>
internal sealed unsafe class InstanceDrawer : IDisposable
{
    /// <summary>Per instance: the model matrix (four columns), then the colour.</summary>
    private const int FloatsPerInstance = 20;

    private const int Stride = FloatsPerInstance * sizeof(float);

    /// <summary>GL's code for 32-bit float attributes.</summary>
    private const int GlFloat = 0x1406;

    private float* _data;
    private int _capacity;
    private uint _buffer;

    /// <summary>Writes the members of <paramref name="groups"/>, group after group, and uploads them; returns how many.</summary>
    public int Fill(IReadOnlyList<InstanceGroup> groups)
    {
        var total = 0;
        for (var g = 0; g < groups.Count; g++)
        {
            total += groups[g].Renderers.Count;
        }

        if (total == 0)
        {
            return 0;
        }

        Reserve(total);
        var p = _data;
        for (var g = 0; g < groups.Count; g++)
        {
            var members = groups[g].Renderers;
            for (var i = 0; i < members.Count; i++)
            {
                var r = members[i];
                // The node's matrix (row vectors) with the mirror into Raylib's space, which makes its rows the
                // columns of the model matrix the shader multiplies with.
                var m = r.Node.LocalToWorld;
                p[0] = m.M11;
                p[1] = m.M12;
                p[2] = -m.M13;
                p[3] = m.M14;
                p[4] = m.M21;
                p[5] = m.M22;
                p[6] = -m.M23;
                p[7] = m.M24;
                p[8] = m.M31;
                p[9] = m.M32;
                p[10] = -m.M33;
                p[11] = m.M34;
                p[12] = m.M41;
                p[13] = m.M42;
                p[14] = -m.M43;
                p[15] = m.M44;
                // The colour as one-at-a-time draws send it: whole bytes, over 255.
                var c = Space.ToRaylib(r.Materials[0].Color);
                p[16] = c.R / 255f;
                p[17] = c.G / 255f;
                p[18] = c.B / 255f;
                p[19] = c.A / 255f;
                p += FloatsPerInstance;
            }
        }

        Rlgl.UpdateVertexBuffer(_buffer, _data, total * Stride, 0);
        return total;
    }

    /// <summary>
    /// Draws instances <paramref name="first"/> to <paramref name="first"/> + <paramref name="count"/> of the last
    /// fill with <paramref name="gpu"/>'s mesh, through the instanced shader already enabled.
    /// </summary>
    public void Draw(GpuMesh gpu, int first, int count)
    {
        var mesh = gpu.Mesh;
        if (count <= 0 || !Rlgl.EnableVertexArray(mesh.VaoId))
        {
            return;
        }

        Rlgl.EnableVertexBuffer(_buffer);
        var offset = first * Stride;
        for (var column = 0; column < 4; column++)
        {
            Attribute(LitShader.InstanceModelLocation + column, offset + column * 4 * sizeof(float));
        }

        Attribute(LitShader.InstanceColorLocation, offset + 16 * sizeof(float));
        if (mesh.VboId[3] == 0)
        {
            // No vertex colours: the attribute's constant value stands in, white as Raylib's own draws leave it.
            var white = Vector4.One;
            Rlgl.SetVertexAttributeDefault(3, &white, (int)ShaderAttributeDataType.Vec4, 4);
        }

        Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, count);

        // The mesh's vertex array is shared with one-at-a-time draws: leave it as it was.
        for (var location = LitShader.InstanceModelLocation; location <= LitShader.InstanceColorLocation; location++)
        {
            Rlgl.DisableVertexAttribute((uint)location);
        }

        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexArray();
    }

    private static void Attribute(int location, int offset)
    {
        var index = (uint)location;
        Rlgl.EnableVertexAttribute(index);
        Rlgl.SetVertexAttribute(index, 4, GlFloat, false, Stride, offset);
        Rlgl.SetVertexAttributeDivisor(index, 1);
    }

    private void Reserve(int instances)
    {
        if (instances <= _capacity)
        {
            return;
        }

        var capacity = Math.Max(256, _capacity);
        while (capacity < instances)
        {
            capacity *= 2;
        }

        NativeMemory.Free(_data);
        _data = (float*)NativeMemory.Alloc((nuint)(capacity * Stride));
        if (_buffer != 0)
        {
            Rlgl.UnloadVertexBuffer(_buffer);
        }

        _buffer = Rlgl.LoadVertexBuffer(null, capacity * Stride, true);
        _capacity = capacity;
    }

    public void Dispose()
    {
        if (_buffer != 0)
        {
            Rlgl.UnloadVertexBuffer(_buffer);
            _buffer = 0;
        }

        NativeMemory.Free(_data);
        _data = null;
        _capacity = 0;
    }
}
