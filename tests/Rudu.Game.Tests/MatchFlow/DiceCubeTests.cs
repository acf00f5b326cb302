/*
 * Exercises the cube that a seat panel's die draws, on a headless host that records draw calls.
 * The constructor builds one panel and gives its die a six-cell atlas, and xUnit makes a new
 * instance for each case, so no roll or rotation carries over. A test either rolls the die or sets
 * the cube's rotation, runs frames, then reads the recorded meshes through CheckFrame. That helper
 * asserts winding and bounds itself and returns the faces it saw, which the tests compare with
 * what the turn should show.
 */
using System.Numerics;
using Rudu.Engine;
using Rudu.Engine.UI;
using Rudu.Game.Match;

namespace Rudu.Game.Tests.MatchFlow;

/// <summary>The seat panel's rolling die as a cube: where it settles, which faces it draws and where.</summary>
public sealed class DiceCubeTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in textual order, so the host stands before the texture and the
    /// constructor's canvas are made.
    /// </summary>
    readonly HeadlessHost _host = new(new HostOptions { Seed = 11 });
    readonly PlayerUI _ui;
    // A 3 x 2 atlas of 2 px cells: each face is told apart by the cell its texture coordinates fall in.
    readonly Texture _atlas = new("atlas", 6, 4, new byte[6 * 4 * 4]);

    public DiceCubeTests()
    {
        var canvas = Ui.CreateCanvas("Seats");
        _ui = SeatPanels.BuildPanel(canvas.gameObject, PlayerPosition.BOTTOM_LEFT, new Vector2(-300, -660));
        _ui.SetActive(true);
        _ui.dice!.Setup(null, _atlas);
        _host.RunFrames(2);
    }

    public void Dispose() => _host.Dispose();

    DiceCube Cube => _ui.dice!.diceRenderer!;

    /// <summary>
    /// Filtering on the source object keeps the panel's other meshes out of the face and bounds
    /// checks.
    /// </summary>
    List<DrawCall> CubeMeshes() => _host.Recorder.Meshes.Where(c => c.Source0 == Cube.gameObject).ToList();

    /// <summary>The atlas cell (face number) each drawn triangle samples, by the centre of its texture coordinates.</summary>
    static int FaceOf(ReadOnlySpan<MeshVertex> v, int triangle)
    {
        // The centre is used because a corner lies on a cell border and could round into the
        // neighbouring cell.
        var uv = (v[3 * triangle].UV + v[3 * triangle + 1].UV + v[3 * triangle + 2].UV) / 3f;
        // Two rows of three cells, numbered from 1: a centre at (0.5, 0.75) gives row 1 and column
        // 1, so 1 * 3 + 1 + 1 = face 5.
        return (int)(uv.Y * 2) * 3 + (int)(uv.X * 3) + 1;
    }

    /// <summary>Twice the signed area in canvas space (y down): positive for clockwise on screen.</summary>
    static float Winding(ReadOnlySpan<MeshVertex> v, int t, Vector2 offset)
    {
        var a = v[3 * t].Position + offset; var b = v[3 * t + 1].Position + offset; var c = v[3 * t + 2].Position + offset;
        // Going right then down, (0,0), (1,0), (1,1), gives 1 * 1 - 0 * 1 = 1; swapping the last
        // two points gives -1.
        return (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
    }

    /// <summary>Checks this frame's cube: every triangle seen from outside and inside the die's rectangle; returns the faces drawn.</summary>
    SortedSet<int> CheckFrame()
    {
        var faces = new SortedSet<int>();
        var box = Cube.rectTransform!.GetCanvasRect();
        foreach (var call in CubeMeshes())
        {
            Assert.Same(_atlas, call.Texture);
            var v = call.MeshVertices;
            // Vertices come as plain triples without an index list; a remainder would be dropped
            // by the division in the loop below.
            Assert.Equal(0, v.Length % 3);
            for (int t = 0; t < v.Length / 3; t++)
            {
                // A face seen from behind would wind the other way.
                Assert.True(Winding(v, t, call.Position) > 0, $"triangle {t} of face {FaceOf(v, t)} is seen from behind");
                faces.Add(FaceOf(v, t));
            }
            foreach (var p in v)
            {
                var q = p.Position + call.Position;
                // The 0.01 margin absorbs float rounding for vertices that lie on the rectangle's
                // edge.
                Assert.True(q.X >= box.x - 0.01f && q.X <= box.xMax + 0.01f && q.Y >= box.y - 0.01f && q.Y <= box.yMax + 0.01f,
                    $"vertex {q} outside the die's rectangle {box}");
            }
        }
        // The set is empty when the cube drew nothing, so callers must also check its contents or
        // count.
        return faces;
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 3)]
    [InlineData(3, 1)]
    [InlineData(4, 2)]
    [InlineData(5, 0)]
    [InlineData(6, 3)]
    public void After_a_roll_the_rolled_face_looks_at_the_viewer_upright_and_is_the_only_face_drawn(int number, int duration)
    {
        // Collecting the numbers in a list catches a callback that runs twice as well as one that
        // reports the wrong face.
        var got = new List<int>();
        _ui.SetupDiceNumber(duration, number, null, got.Add);
        _ui.DiceRolling();
        _host.RunSeconds(2f);

        Assert.Equal(new[] { number }, got);
        var q = Cube.rotation;
        // The normals have unit length, so Z = 1 leaves nothing for X and Y: the face is square
        // on, not merely the nearest.
        Assert.Equal(1f, Vector3.Transform(DiceCube.Normals[number - 1], q).Z, 4);
        // The normal alone would still pass with the face turned a quarter in its plane; its up
        // vector rules that out.
        Assert.Equal(1f, Vector3.Transform(DiceCube.Ups[number - 1], q).Y, 4);
        Assert.Equal(number, DiceCube.FaceTowardsViewer(q));
        Assert.Equal(Vector3.One, Cube.transform.localScale);
        Assert.Equal(new[] { number }, CheckFrame());
    }

    /// <summary>
    /// Expected faces must be listed in ascending order, because they are compared in sequence with
    /// a sorted set. At -45 degrees about Y, the +X and +Z sides both end at Z = 0.71, so two faces
    /// show.
    /// </summary>
    public static TheoryData<string, Quaternion, int[]> Turns => new()
    {
        { "square on", Quaternion.Identity, new[] { 1 } },
        { "an edge of 1 and 2", Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 4), new[] { 1, 2 } },
        { "the corner of 1, 2 and 3", CornerTowards(new Vector3(1, 1, 1)), new[] { 1, 2, 3 } },
        { "the corner of 4, 5 and 6", CornerTowards(new Vector3(-1, -1, -1)), new[] { 4, 5, 6 } },
        { "the back", Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI), new[] { 6 } },
    };

    static Quaternion CornerTowards(Vector3 corner)
    {
        // The corner must not lie along Z, where the cross product is zero and has no direction.
        // For (1,1,1) the dot product is 0.577, a turn of about 54.7 degrees.
        corner = Vector3.Normalize(corner);
        var axis = Vector3.Normalize(Vector3.Cross(corner, Vector3.UnitZ));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(Vector3.Dot(corner, Vector3.UnitZ)));
    }

    [Theory]
    [MemberData(nameof(Turns))]
    public void Only_the_faces_turned_to_the_viewer_are_drawn(string turn, Quaternion rotation, int[] faces)
    {
        // No roll runs here, so the test shows the cube itself and sets its rotation directly.
        Cube.gameObject.SetActive(true);
        Cube.rotation = rotation;
        _host.RunFrames(1);
        Assert.True(faces.SequenceEqual(CheckFrame()), turn);
    }

    [Fact]
    public void Every_frame_of_a_roll_stays_in_the_die_rectangle_tumbles_and_grows_to_one_point_two()
    {
        int done = 0;
        _ui.SetupDiceNumber(3, 6, null, _ => done++);
        _ui.DiceRolling();
        int frames = 0, multiFace = 0;
        float maxScale = 0f;
        var seen = new HashSet<int>();
        // The frame cap ends the loop if the callback does not come; the check on done then fails
        // instead of the test hanging.
        while (done == 0 && frames < 300)
        {
            _host.RunFrames(1);
            frames++;
            var faces = CheckFrame();
            // A cube shows at most three faces at once, and zero would mean a frame without a die.
            Assert.InRange(faces.Count, 1, 3);
            if (faces.Count > 1) multiFace++;
            seen.UnionWith(faces);
            maxScale = MathF.Max(maxScale, Cube.transform.localScale.X);
        }
        Assert.Equal(1, done);
        // Four tumbles of 0.1 s show the cube from several sides, not one face turned in the plane.
        Assert.True(multiFace > frames / 3, $"{multiFace} of {frames} frames showed more than one face");
        Assert.True(seen.Count >= 4, $"only faces {string.Join(",", seen)} were seen");
        // The scale is sampled once a frame, so the peak is compared to two decimals only.
        Assert.Equal(Dice3D.GrowScale, maxScale, 2);
    }

    [Fact]
    public void A_dice_texture_that_is_not_a_face_atlas_falls_back_to_the_single_face_pictures()
    {
        // Four by four pixels at 4 bytes each make the 64 bytes; the square shape differs from the
        // 3 to 2 shape of the atlas.
        _ui.dice!.Setup(null, new Texture("square", 4, 4, new byte[64]));
        _ui.SetupDiceNumber(0, 3, null, null);
        _ui.DiceRolling();
        _host.RunSeconds(2f);
        var mesh = Assert.Single(CubeMeshes());
        Assert.Equal("dice_3.png", mesh.Texture?.Name);
    }

    [Fact]
    public void Opposite_faces_add_up_to_seven_and_each_settling_turn_shows_its_face()
    {
        var die = _ui.dice!.diceHolder!;
        for (int n = 1; n <= 6; n++)
        {
            // Face n sits at index n - 1 and its opposite, 7 - n, at index 6 - n: for n = 2 that
            // pairs indices 4 and 1.
            Assert.Equal(-DiceCube.Normals[6 - n], DiceCube.Normals[n - 1]);
            Assert.Equal(n, DiceCube.FaceTowardsViewer(die.FaceRotation(n)));
        }
    }
}
