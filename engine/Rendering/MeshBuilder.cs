using System.Numerics;
using PocketParty.Engine.Core;

namespace PocketParty.Engine.Rendering;

/// <summary>Collects vertices and triangles, then makes a <see cref="Mesh"/>.</summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _uvs = new();
    private readonly List<Color> _colors = new();
    private readonly List<int> _indices = new();
    private bool _hasColors;

    public int VertexCount => _positions.Count;

    /// <summary>Adds a vertex and returns its index.</summary>
    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        _positions.Add(position);
        _normals.Add(normal);
        _uvs.Add(uv);
        _colors.Add(Color.White);
        return _positions.Count - 1;
    }

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv, Color color)
    {
        int i = AddVertex(position, normal, uv);
        _colors[i] = color;
        _hasColors = true;
        return i;
    }

    public void AddTriangle(int a, int b, int c)
    {
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    /// <summary>Two triangles a-b-c and a-c-d.</summary>
    public void AddQuad(int a, int b, int c, int d)
    {
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }

    /// <summary>
    /// Makes the mesh. With <paramref name="orientToNormals"/> every triangle is wound so its face normal agrees
    /// with its vertex normals, which keeps generated shapes' front faces right whichever way they were listed.
    /// </summary>
    public Mesh Build(string name, bool orientToNormals = true)
    {
        var pos = _positions.ToArray();
        var nrm = _normals.ToArray();
        var idx = _indices.ToArray();
        for (int i = 0; i < nrm.Length; i++)
        {
            float l = nrm[i].Length();
            nrm[i] = l > 1e-12f ? nrm[i] / l : Vector3.UnitY;
        }
        if (orientToNormals) OrientToNormals(pos, nrm, idx);
        return new Mesh(name, pos, nrm, _uvs.ToArray(), idx, _hasColors ? _colors.ToArray() : null);
    }

    /// <summary>Swaps the winding of triangles whose face normal opposes their vertex normals.</summary>
    public static void OrientToNormals(Vector3[] pos, Vector3[] nrm, int[] idx)
    {
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            int a = idx[t], b = idx[t + 1], c = idx[t + 2];
            var face = Vector3.Cross(pos[b] - pos[a], pos[c] - pos[a]);
            if (Vector3.Dot(face, nrm[a] + nrm[b] + nrm[c]) < 0f)
            {
                idx[t + 1] = c;
                idx[t + 2] = b;
            }
        }
    }
}
