/*
 * Checks UI tweens half-way, when killed and after their target is destroyed. One test starts
 * linear one-second tweens on an image, its canvas group, its rect transform and a slider, then
 * reads both the component values and the recorded draw call at chosen times.
 */
using System.Numerics;
using Rudu.Engine;
using Rudu.Engine.Tweens;
using Rudu.Engine.UI;

namespace Rudu.Engine.Tests.UI;

public sealed class UiTweenTests : UiTestBase
{
    [Fact]
    public void Ui_shortcuts_tween_their_component_and_die_with_it()
    {
        var img = Box(Root, "Img", new Vector2(100, 100));
        img.type = Image.Type.Filled;
        img.fillAmount = 0;
        var group = img.gameObject.AddComponent<CanvasGroup>();
        var rt = img.rectTransform!;
        var slider = Ui.Slider(Root, "S", new Vector2(400, 40), 0, 10, 0);
        img.DOFillAmount(1f, 1f).SetEase(Ease.Linear);
        group.DOFade(0f, 1f).SetEase(Ease.Linear);
        img.DOColor(new Color(0, 0, 0, 1), 1f).SetEase(Ease.Linear);
        rt.DOAnchorPos(new Vector2(200, -100), 1f).SetEase(Ease.Linear);
        rt.DOSizeDelta(new Vector2(300, 100), 1f).SetEase(Ease.Linear);
        slider.DOValue(10f, 1f, snapping: true).SetEase(Ease.Linear);

        Host.RunSeconds(0.5f);
        Assert.Equal(0.5f, img.fillAmount, 2);
        Assert.Equal(0.5f, group.alpha, 2);
        Assert.Equal(0.5f, img.color.r, 2);
        Assert.Equal(new Vector2(100, -50), rt.anchoredPosition, new Near());
        Assert.Equal(new Vector2(200, 100), rt.sizeDelta, new Near());
        // Snapping rounds to whole numbers, so exact equality is possible here.
        Assert.Equal(5f, slider.value);
        // What is drawn this frame already shows the tweened values.
        var call = CallsFrom(img.gameObject).Single();
        Assert.Equal(0.5f, call.FillAmount, 2);
        Assert.Equal(0.5f, call.Color.a, 2);
        // Anchored positions count y upwards and canvas space counts it downwards, so (100, -50)
        // from the centre (540, 960) is drawn at (640, 1010).
        Assert.Equal(new Vector2(540 + 100, 960 + 50), call.Position, new Near());

        // Killing through the rect transform stops the position and size tweens; the slider's
        // tween runs on to 10.
        Assert.True(rt.DOKill() >= 2);
        Host.RunSeconds(0.2f);
        Assert.Equal(new Vector2(100, -50), rt.anchoredPosition, new Near());
        GameObject.Destroy(img.gameObject);
        Host.RunSeconds(1f); // the image's and group's tweens die with them, silently
        Assert.Equal(10f, slider.value);
    }

    sealed class Near : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 0.5f;
        /// <summary>
        /// Nearness gives no consistent hash, so one constant keeps equal vectors' hashes equal.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
