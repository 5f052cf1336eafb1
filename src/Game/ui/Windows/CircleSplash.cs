using System.Numerics;
using Quelvar.Engine;

namespace CodeBase.UI.Windows;

/// <summary>
/// The iris around a restart: a round hole in a dark surround that closes to <see cref="SmallSize"/> and opens again
/// to <see cref="BigSize"/>. Fully open it covers nothing, so it hides itself until the next use.
/// </summary>
public class CircleSplash : WindowBase
{
    public RectTransform? ImageForResize;
    public Vector2 SmallSize = Vector2.Zero;
    public Vector2 BigSize = new(4200, 4200);
    public float Duration = 0.5f;

    private int _lastResize;

    public void Minimize(Action? onComplete) => Resize(SmallSize, onComplete, hideWhenDone: false);

    public void Maximize(Action? onComplete) => Resize(BigSize, onComplete, hideWhenDone: true);

    private void Resize(Vector2 size, Action? onComplete, bool hideWhenDone)
    {
        if (ImageForResize == null)
        {
            onComplete?.Invoke();
            return;
        }
        // A new size tween starts from wherever a running one has got to; the running one is left to finish (and
        // to call its continuation), but only the last one may hide the iris.
        int resize = ++_lastResize;
        ImageForResize.TweenSizeDelta(size, Duration).SetEase(Ease.InOutQuad).SetLink(GameObject).OnComplete(() =>
        {
            onComplete?.Invoke();
            if (hideWhenDone && resize == _lastResize) GameObject.SetActive(false);
        });
    }
}
