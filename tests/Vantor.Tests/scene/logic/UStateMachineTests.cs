/*
 * Checks the order in which the state machine calls its handlers and what state it is left in,
 * including when a handler posts another event from inside Entry. Handlers write each hook call to
 * a log shared by the test, with the states and the event, so whole transitions can be compared as
 * lists. The last test checks that the main game's machine starts in login and pins its event
 * numbers and state names.
 */
namespace Vantor.Tests.Scene.Logic;

public class UStateMachineTests
{
    /// <summary>A handler writing its hooks into a shared log; Entry answers <see cref="Accept"/> and may run <see cref="OnEntry"/>.</summary>
    sealed class Hdr(string name, List<string> log) : UStateHdr
    {
        public bool Accept = true;
        public Action<UStateMachine>? OnEntry;

        public override bool Entry(UStateMachine fsm, string from, int evt, string to)
        {
            log.Add($"{name}.Entry {from}-{evt}->{to}");
            // Runs before the answer is given, so an event posted here is handled in full while
            // the outer transition is still waiting for Entry to return.
            OnEntry?.Invoke(fsm);
            return Accept;
        }

        public override bool Leave(UStateMachine fsm, string from, int evt, string to)
        {
            log.Add($"{name}.Leave {from}-{evt}->{to}");
            return true;
        }

        public override bool Do(UStateMachine fsm, int evt)
        {
            // Records the machine's state at the time of the call, which shows that the old state
            // is still current while Do runs.
            log.Add($"{name}.Do {evt} in {fsm.mState}");
            return true;
        }
    }

    [Fact]
    public void A_transition_runs_entry_then_the_old_leave_then_do_and_refusals_or_missing_transitions_change_nothing()
    {
        var log = new List<string>();
        var fsm = new UStateMachine("a");
        var b = new Hdr("b", log);
        var c = new Hdr("c", log) { Accept = false };
        fsm.AddTransition("a", 1, "b", b);
        fsm.AddTransition("b", 2, "c", c);
        // State and event together form the key, so a second transition for them is refused even
        // with another target and handler.
        Assert.Throws<ArgumentException>(() => fsm.AddTransition("a", 1, "c", c));

        // Event 2 has a transition from b only, so in state a it is turned down before any handler
        // is called.
        Assert.False(fsm.PostEvent(2));
        Assert.Empty(log);
        Assert.True(fsm.PostEvent(1));
        // No Leave appears, since the start state was never entered through a handler.
        Assert.Equal(["b.Entry a-1->b", "b.Do 1 in a"], log);
        Assert.Equal(("b", true), (fsm.mState, b.IsEntry));
        log.Clear();
        Assert.False(fsm.PostEvent(2));
        // The new handler is asked first. As c refuses, b is not left and stays entered.
        Assert.Equal(["c.Entry b-2->c"], log);
        Assert.Equal(("b", b, true, false), (fsm.mState, fsm.mHdr, b.IsEntry, c.IsEntry));
    }

    [Fact]
    public void The_same_handler_twice_ends_current_but_not_entered_and_a_self_transition_runs_entry_leave_and_do()
    {
        var log = new List<string>();
        var fsm = new UStateMachine("a");
        var h = new Hdr("h", log);
        fsm.AddTransition("a", 1, "b", h);
        fsm.AddTransition("b", 2, "c", h);
        fsm.AddTransition("c", 3, "c", h);
        fsm.PostEvent(1);
        fsm.PostEvent(2);
        // With one object as both old and new handler, leaving comes after entering, so the flag
        // ends up false although the handler is current.
        Assert.Equal(("c", h, false), (fsm.mState, fsm.mHdr, h.IsEntry));
        log.Clear();
        Assert.True(fsm.PostEvent(3));
        Assert.Equal(["h.Entry c-3->c", "h.Leave c-3->c", "h.Do 3 in c"], log);
    }

    [Fact]
    public void A_nested_event_from_a_self_transitions_entry_keeps_the_state_it_produced_and_an_ordinary_transition_overrides_it()
    {
        var log = new List<string>();
        var fsm = new UStateMachine("a");
        var self = new Hdr("self", log) { OnEntry = f => f.PostEvent(2) };
        var x = new Hdr("x", log);
        fsm.AddTransition("a", 1, "a", self);
        fsm.AddTransition("a", 2, "x", x);
        // Entry of the self transition moves the machine on to x. The outer event still answers
        // true, but runs no Leave or Do for "self" and does not put the state back to a.
        Assert.True(fsm.PostEvent(1));
        Assert.Equal(("x", x, true), (fsm.mState, fsm.mHdr, x.IsEntry));
        Assert.Equal(["self.Entry a-1->a", "x.Entry a-2->x", "x.Do 2 in a"], log);

        log.Clear();
        var fsm2 = new UStateMachine("a");
        var b = new Hdr("b", log) { OnEntry = f => f.PostEvent(2) };
        fsm2.AddTransition("a", 1, "b", b);
        fsm2.AddTransition("a", 2, "x", x);
        // This handler is shared by both machines and is still marked as entered by the first, so
        // the flag is cleared before the second run.
        x.IsEntry = false;
        Assert.True(fsm2.PostEvent(1));
        // the nested handler is left on the way, then the outer transition completes
        Assert.Equal(["b.Entry a-1->b", "x.Entry a-2->x", "x.Do 2 in a", "x.Leave x-1->b", "b.Do 1 in x"], log);
        Assert.Equal(("b", b, true, false), (fsm2.mState, fsm2.mHdr, b.IsEntry, x.IsEntry));
    }

    [Fact]
    public void The_main_game_starts_in_login_with_its_phase_entered()
    {
        var game = new UMainGame();
        Assert.True(game.Create());
        Assert.Equal("login", game.mFSM.mState);
        Assert.IsType<UPhase_Login>(game.mFSM.mHdr);
        Assert.True(game.mFSM.mHdr!.IsEntry);
        // The numbers and names are written out, so changing the value of a constant fails here
        // even if its users still compile.
        Assert.Equal([100, 101, 102, 103, 104, 105, 106],
            new[] { UMainGame.kLogicEventInit, UMainGame.kLogicEventLogin, UMainGame.kLogicEventCreateRole, UMainGame.kLogicEventSelectRole,
                UMainGame.kLogicEventMain, UMainGame.kLogicEventBattle, UMainGame.kLogicEventExit });
        Assert.Equal(["init", "login", "create role", "select role", "main", "battle", "exit"],
            new[] { UMainGame.kLogicStateInit, UMainGame.kLogicStateLogin, UMainGame.kLogicStateCreateRole, UMainGame.kLogicStateSelectRole,
                UMainGame.kLogicStateMain, UMainGame.kLogicStateBattle, UMainGame.kLogicStateExit });
    }
}
