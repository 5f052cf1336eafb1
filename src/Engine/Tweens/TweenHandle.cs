namespace Quelvar.Engine;

/// <summary>
/// An owner's hold on a tween that may be handed out again once killed (see <see cref="ReusedTweens"/>). It answers
/// for the tween only while the tween is still the one it was given: once the tween has gone back to the spares and
/// out to someone else, the handle reads as a killed tween and its controls do nothing, so a stale handle never
/// stops, pauses or plays another owner's tween. The default handle holds nothing.
/// </summary>
public readonly struct TweenHandle
{
    private readonly Tween? _tween;
    private readonly int _generation;

    public TweenHandle(Tween tween)
    {
        _tween = tween;
        _generation = tween.Generation;
    }

    /// <summary>The tween while it is still this handle's; null once it has been handed out again.</summary>
    public Tween? Tween => _tween != null && _tween.Generation == _generation ? _tween : null;

    public bool IsActive => Tween is { } tween && tween.IsActive();
    public bool IsComplete => Tween is { } tween && tween.IsComplete();

    public void Kill(bool complete = false) => Tween?.Kill(complete);
    public void Pause() => Tween?.Pause();
    public void Play() => Tween?.Play();
}
