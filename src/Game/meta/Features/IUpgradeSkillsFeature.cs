using CodeBase.Infrastructure.Services;
using CodeBase.Types;

namespace CodeBase.Features;

public interface IUpgradeSkillsFeature : IService
{
    void UpgradeSkill(UpgradeType type);
    int GetMaxUpgradeLevel(UpgradeType type);
    int GetCurrentLevel(UpgradeType type);
}
