using Rudu.Engine;
using Rudu.Game.Ads;
using Rudu.Game.Match;

namespace Rudu.Game;

/// <summary>
/// The shell's player-facing services: settings and sound, the confirmation dialog, the toast, the badge manager
/// and the shake detector, built once into the persistent shell scene; and the hooks through which the other
/// subsystems reach them.
/// </summary>
public static class ShellServices
{
    /// <summary>Builds the services into the scene being built and wires the hooks.</summary>
    public static void Build()
    {
        SettingManager.Build();
        var dialog = ConfirmationMenu.Build();
        ToastMessage.Build();
        AlertManager.Build();
        ShakeDetector.Build();
        Wire(dialog);
    }

    /// <summary>Points the other subsystems' hooks at these services.</summary>
    public static void Wire(ConfirmationMenu dialog)
    {
        StorageChecker.Dialog = dialog;
        MatchSounds.Handler = static (cue, pitch) => SettingManager.Play(cue, pitch);
        PlayerUiSeams.ShowToastHandler = ToastMessage.Show;
        PlayerUiSeams.ShowRewardedHandler = static (placement, onResult) => AdsSystem.ShowRewardedAd(placement, onResult);
    }
}
