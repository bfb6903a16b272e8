/*
 * Keeps a raylib mesh for each engine mesh that is drawn, held in the mesh's own GpuHandle beside
 * two version numbers that record what was last sent. Get compares those numbers with the mesh's
 * and returns the copy as it is, refreshes it through UpdateVertexData or builds a new one through
 * Upload. Uploaded lists the meshes that own a copy; ReleaseDestroyed and UnloadAll walk it to
 * free them, which has to happen while the window's GL context still exists.
 */
using System.Numerics;
using Gobble.Engine.Rendering;
using static Raylib_cs.Raylib;
using RlMesh = Raylib_cs.Mesh;

namespace Gobble.Engine.Raylib;

/// <summary>
/// GPU copies of <see cref="Mesh"/> assets for the window's renderer: uploaded on first draw, updated in place when
/// only the vertex data changed, uploaded anew when the topology changed, unloaded when the mesh is destroyed or at
/// shutdown. Window thread only.
/// </summary>
internal static class GpuMeshes
{
    // raylib's vertex buffer slots.
    private const int POSITIONS = 0;
    private const int TEXCOORDS = 1;
    private const int NORMALS = 2;
    private const int COLORS = 3;

    private static readonly List<Mesh> Uploaded = new();
    /// <summary>
    /// Shared by colour updates and only ever grown, so it may be longer than the current mesh
    /// needs and hold old bytes past its end.
    /// </summary>
    private static byte[] _colorScratch = [];

    public static RlMesh Get(Mesh mesh)
    {
        if (mesh.GpuHandle is RlMesh existing)
        {
            if (mesh.GpuVersion == mesh.Version) return existing;
            // With Version gone from 3 to 4 and TopologyVersion unchanged, the existing buffers
            // are overwritten and the handle stays valid.
            if (mesh.GpuTopologyVersion == mesh.TopologyVersion)
            {
                UpdateVertexData(existing, mesh);
                mesh.GpuVersion = mesh.Version;
                return existing;
            }
            UnloadMesh(existing);
            mesh.GpuHandle = null;
            // Taken off the list here because the upload below adds the mesh again; a second entry
            // would outlast a single removal.
            Uploaded.Remove(mesh);
        }
        var uploaded = Upload(mesh);
        mesh.GpuHandle = uploaded;
        mesh.GpuVersion = mesh.Version;
        mesh.GpuTopologyVersion = mesh.TopologyVersion;
        Uploaded.Add(mesh);
        return uploaded;
    }

    /// <summary>Frees the GPU copies of meshes that were destroyed.</summary>
    public static void ReleaseDestroyed()
    {
        // Runs backwards so that RemoveAt shifts only entries already visited.
        for (var i = Uploaded.Count - 1; i >= 0; i--)
        {
            var mesh = Uploaded[i];
            if (!mesh.IsDestroyed) continue;
            Release(mesh);
            Uploaded.RemoveAt(i);
        }
    }

    public static void UnloadAll()
    {
        foreach (var mesh in Uploaded) Release(mesh);
        Uploaded.Clear();
    }

    private static void Release(Mesh mesh)
    {
        if (mesh.GpuHandle is RlMesh m) UnloadMesh(m);
        // Without a handle the copy cannot be unloaded twice, and a later Get uploads afresh.
        mesh.GpuHandle = null;
        mesh.GpuVersion = -1;
        mesh.GpuTopologyVersion = -1;
    }

    private static unsafe RlMesh Upload(Mesh mesh)
    {
        var m = new RlMesh(mesh.VertexCount, mesh.TriangleCount);
        // raylib-owned memory (freed by UnloadMesh); never point these at managed arrays.
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        mesh.Vertices.AsSpan().CopyTo(m.VerticesAs<Vector3>());
        mesh.Normals.AsSpan().CopyTo(m.NormalsAs<Vector3>());
        mesh.Uv.AsSpan().CopyTo(m.TexCoordsAs<Vector2>());
        if (mesh.Colors != null)
        {
            m.AllocColors();
            FillColors(mesh.Colors, m.ColorsAs<byte>());
        }
        m.AllocIndices();
        var indices = m.IndicesAs<ushort>();
        var triangles = mesh.TriangleArray;
        for (var i = 0; i < triangles.Length; i++) indices[i] = (ushort)triangles[i];
        // Writes the GL buffer ids into m, so it must precede the return: the struct handed back
        // carries them.
        UploadMesh(ref m, mesh.IsDynamic);
        return m;
    }

    /// <summary>
    /// Writes only the GPU buffers; indices are left alone, which is why Get comes here only for an
    /// unchanged topology.
    /// </summary>
    private static unsafe void UpdateVertexData(RlMesh m, Mesh mesh)
    {
        var count = mesh.VertexCount;
        fixed (Vector3* p = mesh.Vertices) UpdateMeshBuffer(m, POSITIONS, p, count * sizeof(Vector3), 0);
        fixed (Vector3* n = mesh.Normals) UpdateMeshBuffer(m, NORMALS, n, count * sizeof(Vector3), 0);
        fixed (Vector2* t = mesh.Uv) UpdateMeshBuffer(m, TEXCOORDS, t, count * sizeof(Vector2), 0);
        if (mesh.Colors != null)
        {
            // After a mesh of 100 vertices (400 bytes), one of 50 reuses the array and sends its
            // first 200 bytes.
            if (_colorScratch.Length < count * 4) _colorScratch = new byte[count * 4];
            FillColors(mesh.Colors, _colorScratch);
            fixed (byte* c = _colorScratch) UpdateMeshBuffer(m, COLORS, c, count * 4, 0);
        }
    }

    /// <summary>
    /// Packs four bytes per colour in RGBA order, so colour 2 fills bytes 8 to 11; the span must
    /// hold at least four times the number of colours.
    /// </summary>
    private static void FillColors(Color[] colors, Span<byte> bytes)
    {
        for (var i = 0; i < colors.Length; i++)
        {
            var c = colors[i];
            bytes[i * 4] = Color.ToByte(c.R);
            bytes[i * 4 + 1] = Color.ToByte(c.G);
            bytes[i * 4 + 2] = Color.ToByte(c.B);
            bytes[i * 4 + 3] = Color.ToByte(c.A);
        }
    }
}
