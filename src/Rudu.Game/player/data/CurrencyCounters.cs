using Rudu.Engine;
using Rudu.Engine.Tweens;
using Rudu.Engine.UI;

namespace Rudu.Game
{
    /// <summary>One counter: how many coins or gems the player holds, in compact form, with the currency's icon and an optional button.</summary>
    public sealed class CurrencyUI : Component
    {
        public Button? button;
        /// <summary>The currency's icon; also where flying currency icons land.</summary>
        public Image? icon;
        public Label? amountText;
        public CurrencyType currencyType;
        /// <summary>The value the counter shows.</summary>
        public int amount;

        public event Action<CurrencyType>? OnButtonClicked;

        Tween? _count;
        Tween? _initial;

        protected override bool WantsUpdate => false;

        protected override void Start()
        {
            button?.onClick.AddListener(Clicked);
            _initial = Tweens.DelayedCall(0.1f, () =>
            {
                if (!IsAlive) return;
                SetAmount(PlayerDataManager.Instance?.GetCurrencyAmount(currencyType) ?? 0, 0f);
            });
        }

        protected override void OnDestroy()
        {
            button?.onClick.RemoveListener(Clicked);
            _count?.Kill();
            _initial?.Kill();
        }

        void Clicked() => OnButtonClicked?.Invoke(currencyType);

        /// <summary>
        /// Shows <paramref name="value"/> at once when it is 0 or the duration is 0; otherwise counts from the shown
        /// value to it over <paramref name="duration"/> seconds. <see cref="amount"/> always equals what is shown.
        /// </summary>
        public void SetAmount(int value, float duration)
        {
            _count?.Kill();
            _count = null;
            if (value == 0 || !(duration > 0f))
            {
                Show(value);
                return;
            }
            _count = Tweens.To(() => amount, Show, value, duration);
        }

        void Show(int value)
        {
            amount = value;
            if (amountText != null) amountText.text = KMBFormat.ToKMBString(value);
        }
    }

    /// <summary>The counters of one screen, kept equal to the wallet through the player data service's change event.</summary>
    public sealed class CurrencyHolder : Component
    {
        public List<CurrencyUI> currencyUis = new();
        public PlayerDataManager? PlayerDataManager;

        Tween? _initial;

        protected override bool WantsUpdate => false;

        protected override void Start()
        {
            PlayerDataManager ??= PlayerDataManager.Instance;
            if (PlayerDataManager != null) PlayerDataManager.OnCurrencyUpdateEvent += OnCurrencyUpdate;
            _initial = Tweens.DelayedCall(0.1f, () =>
            {
                if (IsAlive) OnCurrencyUpdate(CurrencyType.NONE, 0, 0, false);
            });
        }

        protected override void OnDestroy()
        {
            if (PlayerDataManager != null) PlayerDataManager.OnCurrencyUpdateEvent -= OnCurrencyUpdate;
            _initial?.Kill();
        }

        /// <summary>Sets every counter of the type (every counter for NONE) at once to the held amount, read again from the service.</summary>
        public void OnCurrencyUpdate(CurrencyType type, int amount, int totalAmount, bool isAdded)
        {
            var service = PlayerDataManager ?? PlayerDataManager.Instance;
            foreach (var ui in currencyUis)
            {
                if (ui == null) continue;
                if (type != CurrencyType.NONE && ui.currencyType != type) continue;
                ui.SetAmount(service?.GetCurrencyAmount(ui.currencyType) ?? 0, 0f);
            }
        }

        public CurrencyUI? GetCurrencyUI(CurrencyType type) => currencyUis.FirstOrDefault(u => u != null && u.currencyType == type);

        /// <summary>Where flying icons of that currency land, or null.</summary>
        public Transform? GetTarget(CurrencyType type) => GetCurrencyUI(type)?.icon?.transform;
    }
}
