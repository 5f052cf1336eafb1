using System.Numerics;
using CodeBase.Infrastructure.Services;
using CodeBase.Services.Audio;
using CodeBase.Services.Factories;
using CodeBase.Types;
using Quelvar.Engine;

namespace CodeBase.Combat;

/// <summary>
/// The hammer's landing: always the thunder sound, and, when this was a flashing throw, a lightning flash near
/// where it struck (the flash itself does no damage).
/// </summary>
public class ThorsHammerBullet : Component
{
    public EffectVisualiser? EffectVisualiser;
    public GrenadeBullet? GrenadeBullet;
    public Transform? FlashPoint;
    public float AreaRadius = 1f;
    public float DelayToDestory;
    public bool CanFlash;

    private IGameFactory? _gameFactory;
    private IAudioService? _audioService;
    private GrenadeBullet? _subscribed;

    /// <summary>Where the last flash was shown.</summary>
    public Vector3? LastFlash { get; private set; }

    protected override void Awake()
    {
        _gameFactory = AllServices.Container.Single<IGameFactory>();
        _audioService = AllServices.Container.Single<IAudioService>();
        _subscribed = GrenadeBullet;
        if (_subscribed != null) _subscribed.OnTriggered += ShowFlash;
    }

    protected override void OnDestroy()
    {
        if (_subscribed != null) _subscribed.OnTriggered -= ShowFlash;
        _subscribed = null;
    }

    /// <summary>Back to how a newly made hammer starts: no flash due, none shown.</summary>
    public void ReadyForReuse()
    {
        CanFlash = false;
        LastFlash = null;
        EffectVisualiser?.LetGoOfShown();
    }

    public void ShowFlash()
    {
        _audioService?.PlaySfx(SoundType.ThorsFlash);
        if (!CanFlash) return;
        var point = FlashPoint != null ? FlashPoint.Position : Transform.Position;
        var u = Rng.InsideUnitSphere * AreaRadius;
        // The height is measured from the world's zero, not from the hammer.
        var at = new Vector3(point.X + u.X, u.Y, point.Z + u.Z);
        LastFlash = at;
        EffectVisualiser?.ShowEffect(_gameFactory?.Level?.Transform, at);
    }
}
