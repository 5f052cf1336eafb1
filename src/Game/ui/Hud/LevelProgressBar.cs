using CodeBase.StaticData;
using Quelvar.Engine;

namespace CodeBase.UI.Elements;

/// <summary>The stage strip of the level: biome icons at both ends.</summary>
public class LevelProgressBar : Component
{
    public Image? BiomLeft;
    public Image? BiomRight;

    public StageData[] Stages { get; private set; } = Array.Empty<StageData>();

    public void InitProgressBar(StageData[] stages) => Stages = stages ?? Array.Empty<StageData>();
}
