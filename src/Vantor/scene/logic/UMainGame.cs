/*
 * Sets up the state machine that holds the game's flow. Create registers the transition from
 * "init" to "login" and posts the event that triggers it; the per-frame Update does nothing.
 */
namespace Vantor;

/// <summary>The game's flow as a state machine, starting with the login.</summary>
public class UMainGame : UGameLogic
{
    /// <summary>
    /// Event codes posted to mFSM; the strings below name its states.
    /// </summary>
    public const int kLogicEventInit = 100;
    public const int kLogicEventLogin = 101;
    public const int kLogicEventCreateRole = 102;
    public const int kLogicEventSelectRole = 103;
    public const int kLogicEventMain = 104;
    public const int kLogicEventBattle = 105;
    public const int kLogicEventExit = 106;

    public const string kLogicStateInit = "init";
    public const string kLogicStateLogin = "login";
    public const string kLogicStateCreateRole = "create role";
    public const string kLogicStateSelectRole = "select role";
    public const string kLogicStateMain = "main";
    public const string kLogicStateBattle = "battle";
    public const string kLogicStateExit = "exit";

    /// <summary>
    /// Starts in "init", which must match the source state of the transition added in Create.
    /// </summary>
    public UStateMachine mFSM = new(kLogicStateInit);

    /// <summary>Goes from "init" to "login" with a new login phase entered.</summary>
    public override bool Create()
    {
        // Added before the post, so that the event finds a transition to follow.
        mFSM.AddTransition(kLogicStateInit, kLogicEventLogin, kLogicStateLogin, new UPhase_Login());
        mFSM.PostEvent(kLogicEventLogin);
        return true;
    }

    public override void Update(float dTime)
    {
    }
}
