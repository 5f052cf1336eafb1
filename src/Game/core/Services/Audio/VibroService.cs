/*
 * Maps each named haptic call to a preset and sends it through one private Play, where the saved
 * vibration switch is checked. A new preset method should go through it too, or it would ignore
 * the switch.
 */
using CodeBase.Infrastructure.Services;
using CodeBase.Services.PersistentProgress;
using Quelvar.Engine;

namespace CodeBase.Services.Audio;

public interface IVibroService : IService
{
    void PlayFailure();
    void PlayHeavyImpact();
    void PlayLightImpact();
    void PlayMediumImpact();
    void PlaySucces();
    void PlayWarning();
}

/// <summary>The six haptic presets, played only while haptics are switched on in the settings.</summary>
public class VibroService : IVibroService
{
    private readonly IPersistentProgressService _progressService;

    public VibroService(IPersistentProgressService progressService) => _progressService = progressService;

    public void PlayFailure() => Play(HapticPreset.Failure);
    public void PlayHeavyImpact() => Play(HapticPreset.HeavyImpact);
    public void PlayLightImpact() => Play(HapticPreset.LightImpact);
    public void PlayMediumImpact() => Play(HapticPreset.MediumImpact);
    public void PlaySucces() => Play(HapticPreset.Success);
    public void PlayWarning() => Play(HapticPreset.Warning);

    private void Play(HapticPreset preset)
    {
        // Read on each call, so a changed setting applies to the next haptic; Progress must
        // already be set, as it is null until progress has been loaded.
        if (_progressService.Progress.VibroEnable) Haptics.Play(preset);
    }
}
