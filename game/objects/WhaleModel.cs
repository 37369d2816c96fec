using System.Numerics;
using Rollmorph.Engine;

namespace Rollmorph.Game;

/// <summary>
/// Builds the whale's look in code and gives it to the object's renderer: a long body with a great
/// blunt head and a tapering tail stock, a pale back scarred darker and a lighter belly, two tail
/// flukes, two side fins, a low hump, a lower jaw and an eye on each side. Forward is +z, the body
/// 7 m long, centred on the object. Made once and shared by every whale.
/// </summary>
public sealed class WhaleModel : Component
{
    static Mesh? shared;

    /// <summary>Length of the body along z, metres.</summary>
    public const float Length = 7f;
    /// <summary>Half height of the body at its thickest, metres.</summary>
    public const float Girth = 1.15f;

    protected override void Awake()
    {
        if (GetComponent<MeshRenderer>() is { } r) r.Mesh = shared ??= Build();
    }

    static readonly Color Back = Color.FromBytes(128, 138, 152), Belly = Color.FromBytes(228, 230, 228), Scar = Color.FromBytes(92, 100, 112),
        Fin = Color.FromBytes(110, 120, 134), Eye = Color.FromBytes(20, 22, 28), EyeRing = Color.FromBytes(240, 240, 236), Mouth = Color.FromBytes(90, 70, 72);

    /// <summary>The body's radius at u (0 the tail end, 1 the nose), as a share of <see cref="Girth"/>.</summary>
    static float Radius(float u)
    {
        float r = 0.14f + 0.86f * SmoothStep(0.05f, 0.62f, u);
        if (u > 0.9f) r *= MathF.Sqrt(MathF.Max(0f, 1f - MathF.Pow((u - 0.9f) / 0.1f, 2)));
        return r;
    }

    static float SmoothStep(float a, float b, float x)
    {
        float t = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return t * t * (3 - 2 * t);
    }

    public static Mesh Build()
    {
        var b = new MeshBuilder();
        const int rings = 40, sides = 24;
        int[,] index = new int[rings + 1, sides + 1];
        for (int i = 0; i <= rings; i++)
        {
            float u = i / (float)rings;
            float z = (u - 0.5f) * Length;
            float r = Radius(u) * Girth;
            // The head is boxier and taller than the body; the belly is flatter than the back.
            float width = 0.92f + 0.1f * SmoothStep(0.6f, 0.9f, u);
            for (int j = 0; j <= sides; j++)
            {
                float a = j / (float)sides * MathF.Tau;
                float s = MathF.Sin(a), c = MathF.Cos(a);
                float y = c >= 0 ? c : c * 0.82f;
                var pos = new Vector3(s * r * width, y * r, z);
                float slope = (Radius(MathF.Min(1, u + 0.01f)) - Radius(MathF.Max(0, u - 0.01f))) * Girth / 0.02f / Length;
                var normal = new Vector3(s / width, y, -slope);
                float top = (c + 1) * 0.5f;
                bool scar = top > 0.7f && ((i * 7 + j * 3) % 23 == 0 || (i * 5 + j * 11) % 31 == 0);
                b.VertexColor = scar ? Scar : Lerp(Belly, Back, SmoothStep(0.25f, 0.65f, top));
                index[i, j] = b.AddVertex(pos, normal, new Vector2(j / (float)sides, u));
            }
        }
        for (int i = 0; i < rings; i++)
            for (int j = 0; j < sides; j++)
            {
                int a = index[i, j], c = index[i + 1, j], d = index[i + 1, j + 1], e = index[i, j + 1];
                b.AddTriangle(a, c, d);
                b.AddTriangle(a, d, e);
            }

        float tail = -0.5f * Length;
        // Flukes: two broad flat lobes swept back from the tail end.
        var lobe = Meshes.Sphere(0.5f, 8, 14);
        b.Append(lobe, new Vector3(0.95f, 0.05f, tail - 0.25f), MathUtil.Euler(0, 28, -4), new Vector3(2.1f, 0.16f, 0.95f), Fin);
        b.Append(lobe, new Vector3(-0.95f, 0.05f, tail - 0.25f), MathUtil.Euler(0, -28, 4), new Vector3(2.1f, 0.16f, 0.95f), Fin);
        // Side fins, low behind the head, and a low hump on the back.
        b.Append(lobe, new Vector3(1.15f, -0.55f, 1.0f), MathUtil.Euler(0, -35, -25), new Vector3(1.3f, 0.12f, 0.55f), Fin);
        b.Append(lobe, new Vector3(-1.15f, -0.55f, 1.0f), MathUtil.Euler(0, 35, 25), new Vector3(1.3f, 0.12f, 0.55f), Fin);
        b.Append(lobe, new Vector3(0, 0.95f, -1.1f), Quaternion.Identity, new Vector3(0.35f, 0.45f, 1.3f), Back);
        // The lower jaw: a narrow bar under the front of the head, and the mouth line above it.
        b.Append(Meshes.Box(Vector3.One), new Vector3(0, -0.78f, 2.1f), MathUtil.Euler(-3, 0, 0), new Vector3(0.5f, 0.22f, 2.6f), Belly);
        b.Append(Meshes.Box(Vector3.One), new Vector3(0, -0.62f, 2.3f), MathUtil.Euler(-3, 0, 0), new Vector3(0.86f, 0.05f, 2.3f), Mouth);
        // Eyes low on the sides, just behind the corner of the mouth, ringed so they read from afar.
        var ball = Meshes.Sphere(0.5f, 8, 12);
        foreach (float side in new[] { 1f, -1f })
        {
            b.Append(ball, new Vector3(side * 1.02f, -0.32f, 1.45f), Quaternion.Identity, new Vector3(0.1f, 0.26f, 0.3f), EyeRing);
            b.Append(ball, new Vector3(side * 1.07f, -0.32f, 1.45f), Quaternion.Identity, new Vector3(0.08f, 0.16f, 0.18f), Eye);
        }
        return b.ToMesh("Whale");
    }

    static Color Lerp(Color a, Color b, float t) => new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, 1f);
}
