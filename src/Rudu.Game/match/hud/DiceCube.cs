using System.Numerics;
using Rudu.Engine;
using Rudu.Engine.UI;

namespace Rudu.Game.Match;

/// <summary>
/// The rolling die's renderer: a cube turned by <see cref="rotation"/>, seen in perspective from in front and fitted
/// into the object's rectangle so that no turn reaches outside it. Faces turned away are culled, each visible face is
/// shaded per vertex by its normal against a light above left in front, and textured from the dice item's face
/// atlas (<see cref="mainTexture"/>: 3 x 2 cells, faces 1 to 3 on the top row and 4 to 6 below, as the item art
/// draws it). Without a usable atlas the six single-face pictures in <see cref="faces"/> are used.
/// <para>
/// Cube space: x right, y up, z towards the viewer; the cube spans -1..1. Opposite faces add up to 7, and 1, 2 and 3
/// run counter-clockwise around their shared corner as on a real die.
/// </para>
/// </summary>
public sealed class DiceCube : Graphic
{
    /// <summary>Distance of the eye from the cube's centre, in half edges.</summary>
    public const float EyeDistance = 5f;
    /// <summary>Light left of the die when the light comes from the side.</summary>
    public const float Ambient = 0.38f;

    /// <summary>Outward normal of face n at index n - 1.</summary>
    public static readonly Vector3[] Normals =
    {
        Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, -Vector3.UnitX, -Vector3.UnitZ,
    };

    /// <summary>The up direction of face n's picture at index n - 1 (it reads upright when turned to the viewer by <see cref="Dice3D"/>'s rotations).</summary>
    public static readonly Vector3[] Ups =
    {
        Vector3.UnitY, Vector3.UnitY, -Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitY, Vector3.UnitY,
    };

    /// <summary>A point light's place in cube space (above left, in front).</summary>
    static readonly Vector3 LightAt = new(-3.5f, 4.5f, 8f);

    public Quaternion rotation = Quaternion.Identity;
    /// <summary>The dice item's face atlas (its "_MainTex").</summary>
    public Texture? mainTexture;
    /// <summary>Single-face pictures, face n at index n - 1, for when there is no atlas (the interface art's dice_n when unset, loaded on first need).</summary>
    public Sprite?[] faces = new Sprite?[6];

    // One vertex buffer per texture group of a frame: one group with the atlas, up to three with single faces.
    readonly MeshVertex[][] _buffers = { new MeshVertex[18], new MeshVertex[18], new MeshVertex[18] };
    Texture? _warnedAbout;

    /// <summary>Whether <paramref name="t"/> has the atlas's 3:2 shape.</summary>
    public static bool IsAtlas(Texture? t) => t != null && Math.Abs(t.Width * 2 - t.Height * 3) <= 2;

    /// <summary>Face n's normal after <paramref name="q"/>.</summary>
    public static Vector3 TurnedNormal(int face, Quaternion q) => Vector3.Transform(Normals[face - 1], q);

    /// <summary>The face turned most towards the viewer under <paramref name="q"/>.</summary>
    public static int FaceTowardsViewer(Quaternion q)
    {
        int best = 1;
        float bestZ = float.NegativeInfinity;
        for (int f = 1; f <= 6; f++)
        {
            float z = TurnedNormal(f, q).Z;
            if (z > bestZ) { bestZ = z; best = f; }
        }
        return best;
    }

    /// <summary>The face towards the viewer now.</summary>
    public int FrontFace => FaceTowardsViewer(rotation);

    /// <summary>Whether face n is seen from the eye under <paramref name="q"/> (its outside faces the eye).</summary>
    public static bool IsFrontFacing(int face, Quaternion q)
    {
        var n = TurnedNormal(face, q);
        // The face's centre is its normal (the cube spans -1..1); seen when the eye is on the normal's side.
        return Vector3.Dot(n, new Vector3(0, 0, EyeDistance) - n) > 1e-4f;
    }

    /// <summary>Screen units (of the half rectangle) per unit over depth: every corner of the turned cube lies within the rectangle.</summary>
    static float FocalScale
    {
        get
        {
            // The corners lie on a sphere of radius sqrt 3; its outline from the eye subtends tan a = r / sqrt(d^2 - r^2).
            const float r2 = 3f;
            return MathF.Sqrt(EyeDistance * EyeDistance - r2) / MathF.Sqrt(r2);
        }
    }

    /// <summary>A cube-space point (after turning) in the rectangle's local space: centre 0, half size 1, y up.</summary>
    public static Vector2 Project(Vector3 p) => new Vector2(p.X, p.Y) * (FocalScale / (EyeDistance - p.Z)) * 0.999f;

    /// <summary>The four corners of face n in cube space, top-left, top-right, bottom-right, bottom-left as the face's picture reads.</summary>
    public static void Corners(int face, Span<Vector3> corners)
    {
        var n = Normals[face - 1];
        var up = Ups[face - 1];
        var right = Vector3.Cross(up, n);
        corners[0] = n - right + up;
        corners[1] = n + right + up;
        corners[2] = n + right - up;
        corners[3] = n - right - up;
    }

    static float Shade(Vector3 normal, Vector3 point)
    {
        var toLight = Vector3.Normalize(LightAt - point);
        // Scaled so the centre of a face turned square to the viewer is lit fully.
        float front = Vector3.Normalize(LightAt - Vector3.UnitZ).Z;
        float lit = MathF.Max(0f, Vector3.Dot(normal, toLight)) / front;
        return Math.Clamp(Ambient + (1f - Ambient) * lit, 0f, 1f);
    }

    /// <summary>Face n's texture and its cell in UV space (0..1, v down).</summary>
    (Texture? tex, RectF uv) FaceImage(int face)
    {
        if (IsAtlas(mainTexture))
        {
            var t = mainTexture!;
            float cw = t.Width / 3f, ch = t.Height / 2f;
            int col = (face - 1) % 3, row = (face - 1) / 3;
            // Half a texel in from the cell's edge, so filtering never reaches the next face.
            return (t, new RectF((col * cw + 0.5f) / t.Width, (row * ch + 0.5f) / t.Height, (cw - 1f) / t.Width, (ch - 1f) / t.Height));
        }
        if (mainTexture != null && !ReferenceEquals(_warnedAbout, mainTexture))
        {
            _warnedAbout = mainTexture;
            Log.Warn($"dice texture '{mainTexture.Name}' is {mainTexture.Width}x{mainTexture.Height}, not a 3 x 2 face atlas: drawing the built-in faces");
        }
        if (faces.Length < 6) Array.Resize(ref faces, 6);
        var s = faces[face - 1] ??= UiSprites.Load("dice_" + face);
        if (s == null) return (null, new RectF(0, 0, 1, 1));
        var tex = s.texture;
        return (tex, new RectF(s.rect.x / tex.Width, s.rect.y / tex.Height, s.rect.width / tex.Width, s.rect.height / tex.Height));
    }

    protected override void Populate(RenderContext ctx, in UiNode node)
    {
        var tint = DrawColor(node);
        if (tint.a <= 0f) return;
        var rect = node.LocalRect;
        var centre = rect.center;
        float half = MathF.Min(rect.width, rect.height) / 2f;
        if (half <= 0f) return;
        var q = rotation;

        Span<Vector3> corners = stackalloc Vector3[4];
        Span<Vector2> screen = stackalloc Vector2[4];
        Span<Color> shade = stackalloc Color[4];
        int group = -1, count = 0;
        Texture? groupTex = null;
        for (int face = 1; face <= 6; face++)
        {
            if (!IsFrontFacing(face, q)) continue;
            var (tex, uv) = FaceImage(face);
            if (group < 0 || !ReferenceEquals(tex, groupTex))
            {
                // A cube shows at most three faces from outside; a fourth group cannot happen.
                if (group + 1 >= _buffers.Length) break;
                if (group >= 0) ctx.Add(DrawCall.Mesh(groupTex, _buffers[group], count, tint, gameObject));
                group++;
                count = 0;
                groupTex = tex;
            }
            var n = TurnedNormal(face, q);
            Corners(face, corners);
            for (int i = 0; i < 4; i++)
            {
                var p = Vector3.Transform(corners[i], q);
                var local = centre + Project(p) * half;
                screen[i] = node.ToCanvas(local);
                float b = Shade(n, p);
                shade[i] = new Color(b, b, b, 1f);
            }
            var buf = _buffers[group];
            // Two triangles, top-left -> top-right -> bottom-right and top-left -> bottom-right -> bottom-left: both
            // wind clockwise on screen (y down) while the face is seen from outside.
            Put(buf, count++, screen[0], new Vector2(uv.x, uv.y), shade[0]);
            Put(buf, count++, screen[1], new Vector2(uv.xMax, uv.y), shade[1]);
            Put(buf, count++, screen[2], new Vector2(uv.xMax, uv.yMax), shade[2]);
            Put(buf, count++, screen[0], new Vector2(uv.x, uv.y), shade[0]);
            Put(buf, count++, screen[2], new Vector2(uv.xMax, uv.yMax), shade[2]);
            Put(buf, count++, screen[3], new Vector2(uv.x, uv.yMax), shade[3]);
        }
        if (group >= 0 && count > 0) ctx.Add(DrawCall.Mesh(groupTex, _buffers[group], count, tint, gameObject));
    }

    static void Put(MeshVertex[] buf, int i, Vector2 p, Vector2 uv, Color c) => buf[i] = new MeshVertex(p, uv, c);
}
