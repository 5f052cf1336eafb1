using CodeBase.Infrastructure.Services;
using CodeBase.Types;
using Quelvar.Engine;

namespace CodeBase.Features;

/// <summary>The skill-upgrade levels: what they are, how high they go, and raising one.</summary>
public interface IUpgradeSkillsFeature : IService
{
    /// <summary>Sets <paramref name="upgradeLevel"/> (the caller passes current + 1) and applies it; <paramref name="target"/> is the guard for guard upgrades.</summary>
    void UpgradeSkill(UpgradeType upgradeType, int upgradeLevel, GameObject? target);

    int GetMaxUpgradeLevel(UpgradeType upgradeType);

    int GetCurrentLevel(UpgradeType upgradeType, GameObject? target);
}
