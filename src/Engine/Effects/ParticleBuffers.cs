namespace Quelvar.Engine;

/// <summary>
/// One run's spare particle buffers by length. A system takes one when it first emits and keeps it while it is
/// switched on, so effects that fire again and again never rent again (nor make a buffer when a crowd's bursts reach
/// a new peak together); it gives it back when switched off or destroyed, so the effects of objects that come and go
/// (a wave's zombies, their corpses) take the buffers of those gone before instead of each making its own.
/// </summary>
internal sealed class ParticleBuffers
{
    private readonly Dictionary<int, Stack<ParticleSystem.Particle[]>> _spare = new();

    // Spares of one length a fight can hold at once (the hit effects of a wave's corpses going together): a stack of
    // them growing mid-fight would make a new array each time it reached a new high.
    private const int SparesOfALength = 64;

    public int SpareCount
    {
        get
        {
            int n = 0;
            foreach (var stack in _spare.Values) n += stack.Count;
            return n;
        }
    }

    public ParticleSystem.Particle[] Rent(int length)
    {
        if (length == 0) return Array.Empty<ParticleSystem.Particle>();
        return SparesOf(length).TryPop(out var buffer) ? buffer : new ParticleSystem.Particle[length];
    }

    public void Return(ParticleSystem.Particle[] buffer)
    {
        if (buffer.Length == 0) return;
        SparesOf(buffer.Length).Push(buffer);
    }

    // The spares of a length get their room with the first buffer of that length (made ahead at a level's build for
    // its effects), not when the first one comes back: an effect's first destroy mid-fight then makes nothing.
    private Stack<ParticleSystem.Particle[]> SparesOf(int length)
    {
        if (!_spare.TryGetValue(length, out var stack)) _spare[length] = stack = new Stack<ParticleSystem.Particle[]>(SparesOfALength);
        return stack;
    }
}
