/*
 * Shows a DropBallsSimulation through child game objects, reading its state each frame. Bind takes
 * the simulation, builds the scenery, blocks, spikes, pins and pot, then runs a first LateUpdate.
 * From then on LateUpdate copies positions, turns and visibility from the simulation, and makes
 * views for balls, big balls, bombs and blasts when it first meets them. The dictionaries tie each
 * simulation object to its view, so a later frame finds the same picture again. Blasts have no
 * such object and are kept in a list until their time is up.
 */
using System.Numerics;
using Rudu.Engine;
using Rudu.Game.MiniGames;

namespace Rudu.Game.MiniGames.DropBalls;

/// <summary>
/// Draws a drop-balls simulation: the backdrop, blocks, pins, balls, big balls, bombs, spikes, the pot with its label
/// and the effects. Each object's picture follows its body every frame; the simulation knows nothing of it.
/// </summary>
public sealed class DropBallsView : Component
{
    const string Art = "drop_balls/";

    DropBallsSimulation? _sim;
    /// <summary>
    /// Root game object of each simulation object's view, which Follow moves and hides. Blocks are
    /// entered too, but LateUpdate does not follow them.
    /// </summary>
    readonly Dictionary<DropBallsObject, GameObject> _views = new();
    readonly Dictionary<DB_Ball, (SpriteRenderer Body, SpriteRenderer Sparkle)> _balls = new();
    readonly Dictionary<DB_Bomb, SpriteRenderer> _glows = new();
    readonly List<(GameObject Go, SpriteRenderer R, float Start)> _blasts = new();
    /// <summary>
    /// How many entries of the simulation's BlastEffects already have a view. As an index into that
    /// list it relies on entries being appended and not removed.
    /// </summary>
    int _blastsSeen;
    Sprite? _colour, _grey, _sparkle, _blast;
    GameObject? _potView;
    SpriteRenderer? _potLeft, _potRight, _potFloor, _potBack;
    TextRenderer? _potLabel;

    // Drawing order within the world.
    const int OrderBackground = -100, OrderPotBack = -5, OrderBlocks = 0, OrderBalls = 10, OrderPins = 20, OrderPot = 30, OrderLabel = 31, OrderEffects = 40;

    /// <summary>
    /// Call once per view: it adds children and dictionary entries and clears none from before.
    /// </summary>
    public void Bind(DropBallsSimulation sim)
    {
        _sim = sim;
        _colour = MiniGameArt.Sprite(Art + "ball_colour");
        _grey = MiniGameArt.Sprite(Art + "ball_grey");
        _sparkle = MiniGameArt.Sprite(Art + "sparkle");
        _blast = MiniGameArt.Sprite(Art + "blast");

        var back = Sprite("Backdrop", MiniGameArt.Sprite(Art + "background"), OrderBackground,
            new Vector2(DB_CameraFitter.ViewWidth, DB_CameraFitter.ViewWidth * MiniGameCamera.Aspect));
        back.transform.localPosition = new Vector3(DB_CameraFitter.ViewCentre, 0f);
        var ground = new GameObject("Ground", gameObject);
        var gr = ground.AddComponent<ShapeRenderer>();
        gr.size = new Vector2(DB_CameraFitter.ViewWidth + 0.2f, 1f);
        gr.color = new Color(0.05f, 0.06f, 0.12f, 1f);
        gr.sortingOrder = OrderBackground + 1;
        // The slab is 1 high and centred on its position, so half a unit down puts its upper edge
        // exactly at GroundTop.
        ground.transform.localPosition = new Vector3(0f, DropBallsTemplates.GroundTop - 0.5f, 0f);

        foreach (var block in sim.Blocks) AddBlock(block);
        foreach (var spike in sim.Spikes)
        {
            var go = Sprite("Spike", MiniGameArt.Sprite(Art + "spike"), OrderBlocks + 1, new Vector2(DropBallsTemplates.SpikeWidth, DropBallsTemplates.SpikeHeight));
            // A spike's position is the middle of its base, so the centred picture is raised by
            // half its height.
            go.transform.localPosition = new Vector3(spike.Position + new Vector2(0f, DropBallsTemplates.SpikeHeight * 0.5f), 0f);
        }
        foreach (var pin in sim.Pins) AddPin(pin);
        AddPot(sim.Pot);
        // Places the pins and pot and makes the first balls at once, without waiting for a frame.
        // It must follow AddPin and AddPot, because Follow and LayOutPot skip whatever has no view
        // yet.
        LateUpdate();
    }

    /// <summary>
    /// A null sprite is accepted: the object and its renderer are still made, so callers can fetch
    /// the renderer and set the picture later.
    /// </summary>
    GameObject Sprite(string name, Sprite? sprite, int order, Vector2 size, GameObject? parent = null)
    {
        var go = new GameObject(name, parent ?? gameObject);
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = sprite;
        r.size = size;
        r.sortingOrder = order;
        return go;
    }

    void AddBlock(DB_Block block)
    {
        // A box may be stretched into a long wall or shelf, so its texture is wrapped in a sprite
        // with borders that keep the edges in proportion. The other shapes are scaled whole.
        var sprite = block.ShapeName == "box"
            ? MiniGameArt.Sprite(Art + "block_box") is { } s ? new Sprite(s.texture, border: new Borders(8, 8, 8, 8), name: s.name) : null
            : MiniGameArt.Sprite(Art + "block_" + block.ShapeName);
        var go = Sprite("Block_" + block.ShapeName, sprite, OrderBlocks, block.Size);
        var r = go.GetComponent<SpriteRenderer>()!;
        r.flipX = block.FlipX;
        r.flipY = block.FlipY;
        go.transform.localPosition = new Vector3(block.Position, 0f);
        // Body rotations are in radians and the transform takes degrees: π/2 becomes 90.
        go.transform.localEulerAngles = new Vector3(0f, 0f, block.Rotation * Mathf.Rad2Deg);
        _views[block] = go;
    }

    /// <summary>
    /// The parent stands at the pin's origin with bar and knob as children, so Follow moves both by
    /// moving the parent.
    /// </summary>
    void AddPin(DB_Pin pin)
    {
        var go = new GameObject("Pin", gameObject);
        var bar = Sprite("Bar", MiniGameArt.Sprite(Art + "pin_bar") is { } s ? new Sprite(s.texture, border: new Borders(16, 0, 16, 0), name: s.name) : null,
            OrderPins, new Vector2(pin.BarLength + 0.04f, pin.HalfLengthY * 2f), go);
        // Same centre as the pin's physics box. A bar of length 2 is drawn 2.04 wide, from −2.02
        // to 0.02.
        bar.transform.localPosition = new Vector3(-pin.BarLength * 0.5f, 0f, 0f);
        var knob = Sprite("Knob", MiniGameArt.Sprite(Art + "pin_knob"), OrderPins + 1, new Vector2(0.3f, 0.3f), go);
        // The knob spans about −0.02 to 0.28 along the pull direction, within the 0.45 beyond the
        // origin that DB_Pin.Contains accepts.
        knob.transform.localPosition = new Vector3(0.13f, 0f, 0f);
        _views[pin] = go;
    }

    void AddPot(DB_Pot pot)
    {
        _potView = new GameObject("Pot", gameObject);
        var part = MiniGameArt.Sprite(Art + "pot_part") is { } s ? new Sprite(s.texture, border: new Borders(8, 8, 8, 8), name: s.name) : null;
        var back = MiniGameArt.Sprite(Art + "pot_back") is { } b ? new Sprite(b.texture, border: new Borders(8, 8, 8, 8), name: b.name) : null;
        // The back lies behind blocks and balls while walls and floor are drawn over them, so
        // potted balls appear inside. The unit sizes here last only until LayOutPot runs.
        _potBack = Sprite("Back", back, OrderPotBack, Vector2.One, _potView).GetComponent<SpriteRenderer>();
        _potLeft = Sprite("Left", part, OrderPot, Vector2.One, _potView).GetComponent<SpriteRenderer>();
        _potRight = Sprite("Right", part, OrderPot, Vector2.One, _potView).GetComponent<SpriteRenderer>();
        _potFloor = Sprite("Floor", part, OrderPot, Vector2.One, _potView).GetComponent<SpriteRenderer>();
        // A child of the view, not of the pot, so the text stays upright when the pot turns.
        var label = new GameObject("PotLabel", gameObject);
        _potLabel = label.AddComponent<TextRenderer>();
        _potLabel.fontSize = 0.24f;
        _potLabel.bold = true;
        _potLabel.color = Color.White;
        _potLabel.sortingOrder = OrderLabel;
        _views[pot] = _potView;
    }

    /// <summary>
    /// Repeated every frame because the wall height comes from ColliderLengthY and the pot may
    /// move. The pot's origin is the middle of the floor's upper face.
    /// </summary>
    void LayOutPot(DB_Pot pot)
    {
        if (_potView == null) return;
        float half = DropBallsTemplates.PotInnerWidth * 0.5f, wall = DropBallsTemplates.PotWall, h = pot.ColliderLengthY;
        _potView.transform.localPosition = new Vector3(pot.Position, 0f);
        _potView.transform.localEulerAngles = new Vector3(0f, 0f, pot.Rotation * Mathf.Rad2Deg);
        // The extra 0.02 makes the parts overlap and hides seams. With half 1 and wall 0.1, the
        // left wall covers −1.11 to −0.99, its outer edge level with the floor's.
        Place(_potLeft!, new Vector2(-(half + wall * 0.5f), h * 0.5f), new Vector2(wall + 0.02f, h + 0.02f));
        Place(_potRight!, new Vector2(half + wall * 0.5f, h * 0.5f), new Vector2(wall + 0.02f, h + 0.02f));
        Place(_potFloor!, new Vector2(0f, -wall * 0.5f), new Vector2(2f * (half + wall) + 0.02f, wall + 0.02f));
        Place(_potBack!, new Vector2(0f, h * 0.5f), new Vector2(2f * half, h));
        if (_potLabel != null)
        {
            _potLabel.text = pot.PercentageText;
            _potLabel.transform.localPosition = new Vector3(pot.LabelPosition + new Vector2(0f, -0.24f), 0f);
        }
    }

    static void Place(SpriteRenderer r, Vector2 at, Vector2 size)
    {
        r.transform.localPosition = new Vector3(at, 0f);
        r.size = size;
    }

    protected override void LateUpdate()
    {
        var sim = _sim;
        // Bodies must not be read once their world is disposed; the pictures then stay as last
        // placed.
        if (sim == null || sim.World.IsDisposed) return;
        foreach (var pin in sim.Pins) Follow(pin);
        foreach (var ball in sim.Balls) FollowBall(ball, sim.Time);
        foreach (var big in sim.BigBalls)
        {
            // A big ball's size is taken once, here; Follow updates only its place, turn and
            // visibility.
            if (!_views.ContainsKey(big))
                _views[big] = Sprite("BigBall", MiniGameArt.Sprite(Art + "ball_big"), OrderBalls + 1, new Vector2(big.Scale, big.Scale));
            Follow(big);
        }
        foreach (var bomb in sim.Bombs) FollowBomb(bomb);
        LayOutPot(sim.Pot);
        // Catches up on every blast since the last pass. Each keeps its simulation start time, so
        // one noticed late still shows at its true age.
        while (_blastsSeen < sim.BlastEffects.Count)
        {
            var (at, start) = sim.BlastEffects[_blastsSeen++];
            var go = Sprite("Blast", _blast, OrderEffects, new Vector2(1.2f, 1.2f));
            go.transform.localPosition = new Vector3(at, 0f);
            _blasts.Add((go, go.GetComponent<SpriteRenderer>()!, start));
        }
        // Runs backwards so that RemoveAt does not shift entries still to be visited.
        for (int i = _blasts.Count - 1; i >= 0; i--)
        {
            var (go, r, start) = _blasts[i];
            float t = sim.Time - start;
            if (t >= DropBallsTemplates.BlastEffectSeconds) { Destroy(go); _blasts.RemoveAt(i); continue; }
            // Growth and fading take 0.5 s: at 0.25 s, k is 0.5, the size 1.3 and the opacity 0.5.
            // The clamp holds a blast that lives longer at size 2 and fully transparent.
            float k = Math.Clamp(t / 0.5f, 0f, 1f);
            r.size = new Vector2(0.6f + 1.4f * k, 0.6f + 1.4f * k);
            r.color = new Color(1f, 1f, 1f, 1f - k);
        }
    }

    void Follow(DropBallsObject o)
    {
        if (!_views.TryGetValue(o, out var go)) return;
        go.SetActive(o.Active);
        if (!o.Active) return;
        go.transform.localPosition = new Vector3(o.Position, 0f);
        go.transform.localEulerAngles = new Vector3(0f, 0f, o.Rotation * Mathf.Rad2Deg);
    }

    void FollowBall(DB_Ball ball, float now)
    {
        if (!_balls.TryGetValue(ball, out var v))
        {
            // Made without a picture, since the sprite is chosen below each frame and changes as
            // soon as ColourShown does.
            var go = Sprite(ball.PooledAsColoured ? "Ball" : "GreyBall", null, OrderBalls, new Vector2(ball.Scale, ball.Scale));
            var sparkle = Sprite("Sparkle", _sparkle, OrderEffects, Vector2.One, go);
            v = (go.GetComponent<SpriteRenderer>()!, sparkle.GetComponent<SpriteRenderer>()!);
            _balls[ball] = v;
            _views[ball] = go;
        }
        var view = v.Body.gameObject;
        view.SetActive(ball.Active);
        if (!ball.Active) return;
        v.Body.sprite = ball.ColourShown ? _colour : _grey;
        v.Body.size = new Vector2(ball.Scale, ball.Scale);
        view.transform.localPosition = new Vector3(ball.Position, 0f);
        view.transform.localEulerAngles = new Vector3(0f, 0f, ball.Rotation * Mathf.Rad2Deg);
        // NaN means no sparkle has started. It also fails the >= 0 test below, as does a negative
        // start.
        float t = float.IsNaN(ball.ParticleStartTime) ? float.MaxValue : now - ball.ParticleStartTime;
        bool show = ball.ParticleStartTime >= 0f && t < 0.45f && !ball.PooledAsColoured;
        v.Sparkle.gameObject.SetActive(show);
        if (show)
        {
            float k = t / 0.45f;
            // Grows from 1.2 to 2.8 times the ball's scale: halfway, a ball of scale 0.3 has a
            // sparkle 0.6 wide at half opacity.
            float size = ball.Scale * (1.2f + 1.6f * k);
            v.Sparkle.size = new Vector2(size, size);
            v.Sparkle.color = new Color(1f, 1f, 0.85f, 1f - k);
        }
    }

    void FollowBomb(DB_Bomb bomb)
    {
        if (!_glows.TryGetValue(bomb, out var glow))
        {
            var go = Sprite("Bomb", MiniGameArt.Sprite(Art + "bomb"), OrderBalls + 2, new Vector2(DropBallsTemplates.BombScale * 1.1f, DropBallsTemplates.BombScale * 1.1f));
            glow = Sprite("Glow", MiniGameArt.Sprite(Art + "bomb_glow"), OrderBalls + 3, Vector2.One, go).GetComponent<SpriteRenderer>()!;
            _glows[bomb] = glow;
            _views[bomb] = go;
        }
        Follow(bomb);
        if (!bomb.Active) return;
        // The warm-up: the bomb swells to 1.15 over 1.1 s while its glow comes up over 0.7 s.
        float p = bomb.WarmProgress;
        float scale = 1f + (DropBallsTemplates.BombWarmScale - 1f) * p;
        // Progress is turned back into elapsed seconds, then measured against the shorter colour
        // time. At p = 0.5 that is 0.55 s of 0.7 s, a heat of about 0.79; the clamp holds it at 1
        // afterwards.
        float heat = Math.Clamp(p * DropBallsTemplates.BombWarmUpSeconds / DropBallsTemplates.BombColourSeconds, 0f, 1f);
        // The glow's parent is the bomb's own object, so both swell together and the glow's size
        // below can stay fixed. Follow leaves the scale alone.
        glow.transform.parent!.localScale = new Vector3(scale, scale, 1f);
        glow.size = new Vector2(DropBallsTemplates.BombScale * 1.6f, DropBallsTemplates.BombScale * 1.6f);
        glow.color = new Color(1f, 1f, 1f, heat);
    }
}
