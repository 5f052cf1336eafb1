using CodeBase.Infrastructure;
using CodeBase.Infrastructure.Services;
using CodeBase.Utilities;
using Quelvar.Engine;

namespace Quelvar.Bench;

/// <summary>
/// What each scenario starts from: no services, buses or project context of an earlier game, and static data read
/// afresh, so one scenario's edits (a wave made bigger, a record changed) never reach the next.
/// </summary>
public static class BenchRuntime
{
    public static void Clean()
    {
        AllServices.Reset();
        ProjectContext.ResetInstance();
        EventBus.Reset();
        Resources.ClearCache();
    }
}
