using Quelvar.Engine;

namespace CodeBase.Env;

/// <summary>The surroundings root: the scrolling ground and where a station is placed.</summary>
public class Envinronment : Component
{
    public Escalator? Escalator;
}
