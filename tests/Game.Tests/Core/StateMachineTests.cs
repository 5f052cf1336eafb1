/*
 * Checks the order in which GameStateMachine leaves and enters states. Build makes a machine whose
 * states write each Enter and Exit to one shared journal, and the tests compare that journal with
 * the exact expected sequence. Enter exits the active state and runs the new one, while
 * SetCurrentState changes the active state without running its Enter.
 */
using CodeBase.Infrastructure.States;

namespace Quelvar.Game.Tests.Core;

public class StateMachineTests
{
    private sealed class Journal : List<string> { }

    private abstract class Recorded(Journal journal) : IState
    {
        /// <summary>
        /// GetType gives the concrete class, so the shared base writes entries such as
        /// "First.Enter" for First.
        /// </summary>
        public virtual void Enter() => journal.Add(GetType().Name + ".Enter");
        public void Exit() => journal.Add(GetType().Name + ".Exit");
    }

    private sealed class First(Journal journal) : Recorded(journal);

    private sealed class Second(Journal journal) : Recorded(journal);

    private sealed class Chaining(Journal journal, Func<GameStateMachine> machine) : Recorded(journal)
    {
        public override void Enter()
        {
            base.Enter();
            machine().Enter<Second>();
        }
    }

    /// <summary>
    /// Build never passes this one to the machine, so asking for it is the unknown-state case.
    /// </summary>
    private sealed class NotInMachine : IState
    {
        public void Enter() { }
        public void Exit() { }
    }

    private static (GameStateMachine machine, Journal journal) Build()
    {
        var journal = new Journal();
        GameStateMachine? machine = null;
        // The lambda captures the variable, not its value: it is still null while the array is
        // built and is read only when Chaining is entered, after the assignment.
        machine = new GameStateMachine(new IExitableState[] { new First(journal), new Second(journal), new Chaining(journal, () => machine!) });
        return (machine, journal);
    }

    [Fact]
    public void Entering_exits_the_active_state_first_and_re_entering_runs_both_again()
    {
        var (machine, journal) = Build();
        Assert.Null(machine.GetCurrentState());

        machine.Enter<First>();
        machine.Enter<First>();
        machine.Enter<Second>();

        Assert.Equal(new[] { "First.Enter", "First.Exit", "First.Enter", "First.Exit", "Second.Enter" }, journal);
        Assert.IsType<Second>(machine.GetCurrentState());
    }

    [Fact]
    public void Switching_without_entering_exits_the_active_state_only()
    {
        var (machine, journal) = Build();
        machine.Enter<First>();
        machine.SetCurrentState<Second>();

        Assert.Equal(new[] { "First.Enter", "First.Exit" }, journal);
        Assert.IsType<Second>(machine.GetCurrentState());
    }

    [Fact]
    public void A_state_may_enter_the_next_one_as_its_last_step()
    {
        var (machine, journal) = Build();
        machine.Enter<Chaining>();

        // Chaining.Exit appears although its Enter is still running, so the machine must make a
        // state current before calling its Enter.
        Assert.Equal(new[] { "Chaining.Enter", "Chaining.Exit", "Second.Enter" }, journal);
        Assert.IsType<Second>(machine.GetCurrentState());
    }

    [Fact]
    public void An_unknown_state_fails_after_the_exit_when_entering_and_before_any_change_when_switching()
    {
        var (machine, journal) = Build();
        machine.Enter<First>();

        Assert.Throws<InvalidOperationException>(() => machine.SetCurrentState<NotInMachine>());
        Assert.Equal(new[] { "First.Enter" }, journal);
        Assert.IsType<First>(machine.GetCurrentState());

        // The two calls fail at different points: SetCurrentState finds the state missing before
        // it exits First, while Enter has already exited First when it throws.
        Assert.Throws<InvalidOperationException>(() => machine.Enter<NotInMachine>());
        Assert.Equal(new[] { "First.Enter", "First.Exit" }, journal);
    }
}
