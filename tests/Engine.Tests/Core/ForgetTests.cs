/*
 * Checks Forget on tasks nobody awaits: a finished one costs no allocation, and a fault is logged
 * once with the context in front.
 */
using Quelvar.Engine;

namespace Quelvar.Engine.Tests.Core;

[Collection(AllocationCounts.Name)]
public class ForgetTests
{
    // A drop whose pickups were all at hand finishes its task at once: forgetting it must make nothing.
    [Fact]
    public void Forgetting_a_task_that_has_already_finished_makes_nothing()
    {
        // One call before counting, so that what a first use allocates stays out of the
        // measurement.
        Task.CompletedTask.Forget("Dropping pickups");
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) Task.CompletedTask.Forget("Dropping pickups");
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_fault_is_logged_under_its_context_whether_the_task_had_failed_already_or_fails_later(bool failedAlready)
    {
        using var capture = new LogCapture();
        var source = new TaskCompletionSource();
        if (failedAlready) source.SetException(new InvalidOperationException("no pickup"));
        source.Task.Forget("Dropping pickups");
        if (!failedAlready)
        {
            // Nothing may be logged while the task is still pending.
            Assert.Empty(capture.Errors);
            source.SetException(new InvalidOperationException("no pickup"));
        }
        // Read with no wait after the fault, so the entry must be there by the time SetException
        // or Forget returns.
        var error = Assert.Single(capture.Errors);
        Assert.StartsWith("Dropping pickups: ", error);
        Assert.Contains("no pickup", error);
    }
}
