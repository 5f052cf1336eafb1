/*
 * Forwards integer range requests to Rng.Range with both bounds passed on unchanged.
 */
using Quelvar.Engine;

namespace CodeBase.Infrastructure.Services;

public interface IRandomService : IService
{
    int Next(int min, int max);
}

public class RandomService : IRandomService
{
    public int Next(int min, int max) => Rng.Range(min, max);
}
