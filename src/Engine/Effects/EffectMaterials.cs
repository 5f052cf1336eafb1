namespace Quelvar.Engine;

/// <summary>One run's default materials of the line, trail and particle renderers, made on first use.</summary>
internal sealed class EffectMaterials
{
    private Material? _line, _trail, _particle;

    public Material Line => _line ??= new Material("Line", ShaderKind.UnlitTransparent);
    public Material Trail => _trail ??= new Material("Trail", ShaderKind.UnlitTransparent);
    public Material Particle => _particle ??= new Material("Particle", ShaderKind.UnlitTransparent);
}
