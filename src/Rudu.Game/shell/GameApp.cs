using System.Numerics;
using Rudu.Engine;

namespace Rudu.Game;

/// <summary>The game's entry point for both hosts: registers the scenes and loads the shell.</summary>
public static class GameApp
{
    public const string ShellScene = "System";

    public static void Boot(Runtime runtime, HostOptions options)
    {
        runtime.TargetFrameRate = 60;
        runtime.VSync = false;
        runtime.Scenes.Register(ShellScene, BuildShell);
        runtime.Scenes.LoadScene(ShellScene);
    }

    static void BuildShell(Scene scene)
    {
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.orthographicSize = 9.6f;
        cam.backgroundColor = Color.FromHex("#141a40");

        var bg = new GameObject("Background").AddComponent<ShapeRenderer>();
        bg.shape = ShapeKind.Rect;
        bg.size = new Vector2(10.8f, 19.2f);
        bg.color = Color.FromHex("#1e2a6e");
        bg.sortingLayerName = "Background";

        var glow = new GameObject("Glow").AddComponent<ShapeRenderer>();
        glow.shape = ShapeKind.Ellipse;
        glow.size = new Vector2(9f, 9f);
        glow.color = Color.FromHex("#3346a8");
        glow.sortingLayerName = "Background";
        glow.sortingOrder = 1;

        var title = new GameObject("Title").AddComponent<TextRenderer>();
        title.text = "Rudu";
        title.fontSize = 1.6f;
        title.bold = true;
        title.color = Color.FromHex("#ffd34d");
        title.transform.localPosition = new Vector3(0, 0.6f, 0);

        var line = new GameObject("Subtitle").AddComponent<TextRenderer>();
        line.text = "Roll, race and capture";
        line.fontSize = 0.55f;
        line.color = Color.White;
        line.transform.localPosition = new Vector3(0, -0.9f, 0);
    }
}
