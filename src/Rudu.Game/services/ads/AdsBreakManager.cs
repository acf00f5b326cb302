using System.Numerics;
using Rudu.Engine;
using Rudu.Engine.UI;

namespace Rudu.Game.Ads
{
    /// <summary>
    /// The full-screen input blocker shown from an ad request until its answer: a dimmed screen with a small spinner
    /// that takes every tap and the back key. Each request holds the blocker with its own token, and the blocker stays
    /// up while any holder is left, so a late answer of an earlier request cannot lift a later request's block.
    /// </summary>
    public sealed class AdsBreakManager : Component
    {
        static readonly object ManualHolder = new();

        static AdsBreakManager() => StaticReset.Register(() => Instance = null);

        public static AdsBreakManager? Instance { get; private set; }

        /// <summary>The blocker's opacity group over the whole screen.</summary>
        public CanvasGroup? blockCanvas;

        public RectTransform? spinner;

        readonly HashSet<object> _holders = new();
        Func<bool>? _backHandler;

        /// <summary>Whether the blocker is up.</summary>
        public bool IsBlocking => _holders.Count > 0;

        public int HolderCount => _holders.Count;

        protected override void Awake() => Instance = this;

        protected override void OnDestroy()
        {
            RemoveBack();
            if (Instance == this) Instance = null;
        }

        /// <summary>Raises (true) or lowers (false) the blocker on behalf of callers that do not hold a token of their own.</summary>
        public static void SetActive(bool active)
        {
            var m = Live();
            if (m == null) return;
            if (active) m.Hold(ManualHolder);
            else m.Drop(ManualHolder);
        }

        /// <summary>Raises the blocker for <paramref name="holder"/>; it stays up until every holder has released it.</summary>
        public static void Block(object holder)
        {
            ArgumentNullException.ThrowIfNull(holder);
            Live()?.Hold(holder);
        }

        /// <summary>Releases <paramref name="holder"/>'s hold; releasing twice, or a holder that never held, does nothing.</summary>
        public static void Release(object holder)
        {
            ArgumentNullException.ThrowIfNull(holder);
            Live()?.Drop(holder);
        }

        static AdsBreakManager? Live() => Instance is { IsAlive: true } m ? m : null;

        void Hold(object holder)
        {
            if (_holders.Add(holder) && _holders.Count == 1) Show(true);
        }

        void Drop(object holder)
        {
            if (_holders.Remove(holder) && _holders.Count == 0) Show(false);
        }

        void Show(bool on)
        {
            if (blockCanvas != null)
            {
                blockCanvas.alpha = on ? 1f : 0f;
                blockCanvas.blocksRaycasts = on;
            }
            if (on)
            {
                _backHandler ??= () => IsBlocking;
                BackKeyRouter.Current.Push(_backHandler);
            }
            else RemoveBack();
        }

        void RemoveBack()
        {
            if (_backHandler != null && Runtime.HasCurrent) BackKeyRouter.Current.Remove(_backHandler);
        }

        protected override void Update()
        {
            // The spinner turns on real time: game time may be stopped while an ad is on.
            if (spinner != null && IsBlocking)
                spinner.localEulerAngles = new Vector3(0, 0, spinner.localEulerAngles.Z - 300f * Time.unscaledDeltaTime);
        }

        /// <summary>Builds the blocker on its canvas layer, lowered.</summary>
        public static AdsBreakManager Build(GameObject? parent = null)
        {
            var canvas = Ui.CreateCanvas("AdsBlocker", UiLayers.AdBlocker, parent);
            var root = canvas.gameObject;
            var group = root.AddComponent<CanvasGroup>();
            group.alpha = 0f;
            group.blocksRaycasts = false;

            var dim = Ui.Backdrop(root, "Backdrop");
            dim.color = new Color(0.04f, 0.03f, 0.18f, 0.6f);

            var plate = Ui.Image(root, "Plate", null, new Vector2(360, 300), new Color(0.13f, 0.11f, 0.38f, 1f), 40);
            plate.raycastTarget = false;
            var shade = plate.gameObject.AddComponent<Shadow>();
            shade.effectColor = new Color(0f, 0f, 0.08f, 0.45f);
            shade.effectDistance = new Vector2(0, -8);
            var track = Ui.Create("Track", plate.gameObject, new Vector2(120, 120));
            track.anchoredPosition = new Vector2(0, 40);
            var trackRing = track.gameObject.AddComponent<Rudu.Platform.Ads.ProgressRing>();
            trackRing.thickness = 14;
            trackRing.color = new Color(1, 1, 1, 0.18f);
            var spin = Ui.Create("Spinner", plate.gameObject, new Vector2(120, 120));
            spin.anchoredPosition = new Vector2(0, 40);
            var arc = spin.gameObject.AddComponent<Rudu.Platform.Ads.ProgressRing>();
            arc.color = UiColors.Gold;
            arc.thickness = 14;
            arc.fillAmount = 0.3f;
            var label = Ui.Label(plate.gameObject, "Text", "Please wait", 40, Color.White, TextAnchor.MiddleCenter, new Vector2(320, 60), bold: true);
            label.rectTransform!.anchoredPosition = new Vector2(0, -85);

            var m = root.AddComponent<AdsBreakManager>();
            m.blockCanvas = group;
            m.spinner = spin;
            return m;
        }
    }

    /// <summary>
    /// The stand-in ad of development runs: a plain panel with a close button. Closing hides it and then runs the
    /// action it was shown with.
    /// </summary>
    public sealed class DemoAd : Component
    {
        static DemoAd() => StaticReset.Register(() => Instance = null);

        public static DemoAd? Instance { get; private set; }

        public Button? closeButton;
        public CanvasGroup? canvasGroup;
        public Action? callback;

        protected override bool WantsUpdate => false;

        protected override void Awake() => Instance = this;

        protected override void OnDestroy()
        {
            if (Instance == this) Instance = null;
        }

        public static void ShowAd(Action? action)
        {
            var d = Instance;
            if (d == null || !d.IsAlive || d.canvasGroup == null)
            {
                action?.Invoke();
                return;
            }
            d.callback = action;
            d.canvasGroup.alpha = 1f;
            d.canvasGroup.blocksRaycasts = true;
        }

        public static void HideAd()
        {
            var d = Instance;
            if (d?.canvasGroup == null) return;
            d.canvasGroup.alpha = 0f;
            d.canvasGroup.blocksRaycasts = false;
        }

        void OnClose()
        {
            HideAd();
            var action = callback;
            callback = null;
            action?.Invoke();
        }

        public static DemoAd Build(GameObject? parent = null)
        {
            var canvas = Ui.CreateCanvas("DemoAd", UiLayers.AdBlocker + 10, parent);
            var root = canvas.gameObject;
            var group = root.AddComponent<CanvasGroup>();
            group.alpha = 0f;
            group.blocksRaycasts = false;
            Ui.Backdrop(root).color = UiColors.Night;
            var title = Ui.Label(root, "Title", "Demo Ad", 120, UiColors.Gold, TextAnchor.MiddleCenter, new Vector2(900, 200), bold: true);
            title.rectTransform!.anchoredPosition = new Vector2(0, 200);
            var d = root.AddComponent<DemoAd>();
            d.canvasGroup = group;
            d.closeButton = Ui.Button(root, "Close", "CLOSE", new Vector2(420, 160), d.OnClose, "button_red");
            ((RectTransform)d.closeButton.transform).anchoredPosition = new Vector2(0, -200);
            return d;
        }
    }
}
