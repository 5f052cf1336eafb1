using System.Numerics;

namespace Quelvar.Engine.RaylibHost;

/// <summary>
/// Text metrics for an engine that boots while its window opens: the fonts are loaded only once the window is
/// there, so a measurement asked for before then waits for them.
/// </summary>
public sealed class PendingTextMeasurer : ITextMeasurer
{
    private readonly TaskCompletionSource<ITextMeasurer> _measurer = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public void Use(ITextMeasurer measurer) => _measurer.TrySetResult(measurer);

    public Vector2 Measure(string text, float fontSize, bool bold = false) => _measurer.Task.Result.Measure(text, fontSize, bold);

    public Vector2 Measure(ReadOnlySpan<char> text, float fontSize, bool bold = false) => _measurer.Task.Result.Measure(text, fontSize, bold);
}
