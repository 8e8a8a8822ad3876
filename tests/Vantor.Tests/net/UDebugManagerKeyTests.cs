/*
 * Checks that UDebugManager flips its display switches when F1 or F12 is released, using scripted
 * key states and a KeysOnly component in an otherwise plain scene. The setting and both switches
 * are static, so they are set before the component exists and put back in the finally block.
 */
using Vantor.Engine.Input;
using Vantor.Engine.Scene;
using Vantor.Tests.Scene.Input;

namespace Vantor.Tests.Net;

[Collection("Static")]
public class UDebugManagerKeyTests
{
    // the key toggles without the log router, which would write the log files
    sealed class KeysOnly : UDebugManager
    {
        protected override void OnEnable()
        {
        }

        protected override void OnDisable()
        {
        }
    }

    [Theory]
    [InlineData(true, KeyCode.F1, true, false)]
    [InlineData(true, KeyCode.F12, false, true)]
    [InlineData(true, KeyCode.F2, false, false)]
    [InlineData(false, KeyCode.F1, false, false)]
    [InlineData(false, KeyCode.F12, false, false)]
    public void Releasing_F1_or_F12_toggles_a_switch_only_while_the_log_window_is_enabled(bool logWindow, KeyCode key, bool debugInfo, bool fps)
    {
        USystemConfig.ResetForTests();
        USystemConfig.Instance = new ULocalSetting { IsEnableLogWindow = logWindow };
        UDebugManager.DebugInfo = false;
        UDebugManager.ShowFPS = false;
        try
        {
            using var s = new InputScope();
            new SceneObject(s.Host.World, "debug").AddComponent<KeysOnly>();
            s.Frame(i => i.SetKey(key, true));
            s.Frame();
            // The key has been down for two frames by now, so a toggle on press or while held
            // would show here.
            Assert.Equal((false, false), (UDebugManager.DebugInfo, UDebugManager.ShowFPS));
            s.Frame(i => i.SetKey(key, false));
            Assert.Equal((debugInfo, fps), (UDebugManager.DebugInfo, UDebugManager.ShowFPS));
            // both released together: only the first
            s.Frame(i => { i.SetKey(KeyCode.F1, true); i.SetKey(KeyCode.F12, true); });
            s.Frame(i => { i.SetKey(KeyCode.F1, false); i.SetKey(KeyCode.F12, false); });
            // F1 wins and ShowFPS stays as it was. After the F1 case DebugInfo goes from true back
            // to false, after the F12 case from false to true, and with the log window disabled it
            // stays false.
            Assert.Equal((logWindow != debugInfo, fps), (UDebugManager.DebugInfo, UDebugManager.ShowFPS));
        }
        finally
        {
            USystemConfig.ResetForTests();
            UDebugManager.DebugInfo = false;
            UDebugManager.ShowFPS = false;
        }
    }
}
