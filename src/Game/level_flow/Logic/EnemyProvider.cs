using CodeBase.Infrastructure.Services;

namespace CodeBase.Logic;

public class EnemyProvider : IService
{
}
