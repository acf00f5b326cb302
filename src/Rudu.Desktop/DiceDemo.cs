using System.Numerics;
using Rudu.Engine;
using Rudu.Engine.UI;
using Rudu.Game.Match;

namespace Rudu.Desktop;

/// <summary>
/// A check page for the rolling die (<c>--demo-dice</c>), over the shell: three dice in the shipped dice look on a
/// dark plate. Top: a cube held with a corner towards the viewer (three faces in three shades). Middle: a cube
/// settled on 5. Bottom: a die rolling again and again (a spin of four tumbles, a second's rest on the face).
/// </summary>
public static class DiceDemo
{
    public const string SceneName = "DiceDemo";
    public const string TextureFile = "inventory/dice/dice_classic/texture.jpg";
    /// <summary>Centres of the three dice in canvas pixels (y down), and the size of each die's rectangle.</summary>
    public static readonly Vector2 CornerAt = new(540, 560), SettledAt = new(540, 960), RollingAt = new(540, 1360);
    public const float DieSize = 300f;

    /// <summary>A turn that points the cube's corner of faces 1, 2 and 3 at the viewer.</summary>
    public static Quaternion CornerTowardsViewer()
    {
        var corner = Vector3.Normalize(new Vector3(1, 1, 1));
        var axis = Vector3.Normalize(Vector3.Cross(corner, Vector3.UnitZ));
        float angle = MathF.Acos(Vector3.Dot(corner, Vector3.UnitZ));
        return Quaternion.CreateFromAxisAngle(axis, angle);
    }

    public static void Load(Runtime runtime)
    {
        runtime.Scenes.Register(SceneName, _ =>
        {
            var tex = Texture.Load(AssetPaths.Resolve(TextureFile));
            var canvas = Ui.CreateCanvas("DiceDemo", UiLayers.DebugConsole);
            GameObject.DontDestroyOnLoad(canvas.gameObject);
            var plate = Ui.Image(canvas.gameObject, "Plate", null, new Vector2(520, 1300), new Color(0.1f, 0.11f, 0.22f, 1f), 40f);
            plate.rectTransform!.anchoredPosition = Vector2.Zero;

            DiceCube Cube(string name, Vector2 at)
            {
                var rt = Ui.Create(name, canvas.gameObject, new Vector2(DieSize, DieSize));
                rt.anchoredPosition = new Vector2(at.X - 540, 960 - at.Y);
                var cube = rt.gameObject.AddComponent<DiceCube>();
                cube.raycastTarget = false;
                cube.mainTexture = tex;
                return cube;
            }

            Cube("Corner", CornerAt).rotation = CornerTowardsViewer();
            var settled = Cube("Settled", SettledAt);
            var settledDie = settled.gameObject.AddComponent<Dice3D>();
            settledDie.holder = settled;
            settledDie.ShowFace(5);
            var rolling = Cube("Rolling", RollingAt);
            var die = rolling.gameObject.AddComponent<Dice3D>();
            die.holder = rolling;
            rolling.gameObject.AddComponent<RollAgain>().die = die;
        });
        runtime.Scenes.LoadScene(SceneName);
    }

    sealed class RollAgain : Component
    {
        public Dice3D? die;
        float _rest;
        protected override bool WantsUpdate => true;

        protected override void Update()
        {
            if (die == null || die.IsRolling) return;
            _rest -= Time.deltaTime;
            if (_rest > 0f) return;
            _rest = 1f;
            die.DiceRolling(GameRandom.Range(1, 7), 3, null);
        }
    }
}
