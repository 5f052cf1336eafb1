/*
 * Checks the list of callbacks a Barricade calls when it breaks: who is called, in what order, and
 * when the list needs more room. Waiters join through AddWaiting and stay listed after
 * RaiseDestroyed, so a later break calls them again, while those whose object was destroyed are
 * dropped. The order of calls is read from one list of ids shared by the waiters.
 */
using CodeBase.Env;
using Quelvar.Engine;

namespace Quelvar.Game.Tests.Defences;

[Collection(AllocationCounts.Name)]
public class BarricadeWaitersTests
{
    /// <summary>
    /// Being a component, it can be destroyed by the engine while the barricade still holds its
    /// delegate.
    /// </summary>
    private sealed class Waiter : Component
    {
        public int Id;
        public List<int> Calls = new();
        public void OnBroken() => Calls.Add(Id);
    }

    [Fact]
    public void Destroyed_waiters_are_let_go_the_rest_are_sent_on_in_arrival_order_and_newcomers_take_their_room()
    {
        using var host = new HeadlessHost();
        var barricade = new GameObject("Barricade").AddComponent<Barricade>();
        var calls = new List<int>();
        Action Waiting(int id)
        {
            var waiter = new GameObject($"Waiter {id}").AddComponent<Waiter>();
            waiter.Id = id;
            waiter.Calls = calls;
            return waiter.OnBroken;
        }

        var first = Enumerable.Range(0, 16).Select(Waiting).ToArray();
        foreach (var waiting in first) barricade.AddWaiting(waiting);
        // The delegate's Target leads back to its component, so this destroys the waiters with
        // even ids; the step after it lets the destruction take effect.
        for (int i = 0; i < first.Length; i += 2) EngineObject.Destroy(((Waiter)first[i].Target!).GameObject);
        host.Step();
        barricade.RaiseDestroyed();
        var survivors = Enumerable.Range(0, 16).Where(i => i % 2 == 1).ToArray();
        Assert.Equal(survivors, calls);

        // A second stage's waves: the list stays at the size the first one needed.
        var second = Enumerable.Range(16, 8).Select(Waiting).ToArray();
        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var waiting in second) barricade.AddWaiting(waiting);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(16, barricade.WaitingCount);

        calls.Clear();
        barricade.RaiseDestroyed();
        Assert.Equal(survivors.Concat(Enumerable.Range(16, 8)), calls);
    }

    [Fact]
    public void A_waiter_arriving_during_a_break_waits_for_the_next_and_none_before_it_is_skipped()
    {
        using var host = new HeadlessHost();
        var barricade = new GameObject("Barricade").AddComponent<Barricade>();
        var calls = new List<int>();
        Waiter Make(int id)
        {
            var waiter = new GameObject($"Waiter {id}").AddComponent<Waiter>();
            waiter.Id = id;
            waiter.Calls = calls;
            return waiter;
        }
        var gone = Make(0);
        var latecomer = Make(9);
        // The list's room is full when the second waiter brings a latecomer in the middle of the break.
        barricade.AddWaiting(gone.OnBroken);
        // The latecomer joins while the list is being walked and the destroyed waiter is being
        // dropped. It must not be called in this break, and neither 2 nor 3 may be skipped; the
        // next break then calls 1, 2, 3 and 9.
        barricade.AddWaiting(() => { calls.Add(1); barricade.AddWaiting(latecomer.OnBroken); });
        barricade.AddWaiting(Make(2).OnBroken);
        barricade.AddWaiting(Make(3).OnBroken);
        EngineObject.Destroy(gone.GameObject);
        host.Step();

        barricade.RaiseDestroyed();
        Assert.Equal(new[] { 1, 2, 3 }, calls);
        calls.Clear();
        barricade.RaiseDestroyed();
        Assert.Equal(new[] { 1, 2, 3, 9 }, calls);
    }
}
