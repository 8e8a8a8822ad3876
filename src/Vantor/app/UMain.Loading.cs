/*
 * Builds the boot's two pieces of interface, the loading screen and the message box, from built-in
 * templates on the first interface layer. Boot calls loadRes first, updates text and progress
 * through mloadingRes, and BeginGame calls unloadRes at the end. ShowMessageBox keeps no state on
 * the class: each box carries its answer in a closure. Both find their parts by child index, so
 * the templates' child order must match the numbers used here.
 */
using System.Numerics;
using System.Reflection;
using Vantor.Engine.Core;
using Vantor.Engine.Hosting;
using Vantor.Engine.Scene;
using Vantor.Engine.UI;
using Vantor.UI.UILuaBehaviour;

namespace Vantor;

public partial class UMain
{
    /// <summary>The boot loading screen, made from the built-in template "GUI/Loading" on the first interface layer.</summary>
    public LoadingRes? mloadingRes;

    /// <summary>
    /// The object is kept even when Init finds no layer or template; its setters then do nothing.
    /// </summary>
    public void loadRes()
    {
        mloadingRes = new LoadingRes();
        mloadingRes.Init();
    }

    /// <summary>
    /// Clearing the field turns later mloadingRes?. calls into no-ops.
    /// </summary>
    public void unloadRes()
    {
        mloadingRes?.Destory();
        mloadingRes = null;
    }

    /// <summary>The boot loading screen: version line, state line and a progress bar with a ball on its end.</summary>
    public class LoadingRes
    {
        public SceneObject? LoadingObj;
        public Text? VersionText;
        public Text? StateText;
        public Image? LoadingBar;
        public Image? LoadingBall;
        /// <summary>
        /// Size of the first interface layer, taken once in Init; SetPercent measures the bar
        /// against the width.
        /// </summary>
        public float ScreenHeight;
        public float ScreenWidth;

        public void Init()
        {
            var parent = FirstLayer();
            var host = GameHost.Current;
            if (parent == null || host == null)
            {
                ULogger.Error("loading screen: the first interface layer does not exist");
                return;
            }
            var size = RectTransform.Of(parent).Size;
            ScreenHeight = size.Y;
            ScreenWidth = size.X;
            LoadingObj = host.Builtin.Instantiate("GUI/Loading", parent);
            if (LoadingObj == null)
                return;
            // The indices are positions in the "GUI/Loading" template; a missing child leaves its
            // field null, which the setters check.
            var background = LoadingObj.GetChild(0);
            VersionText = LoadingObj.GetChild(1)?.GetComponent<Text>();
            StateText = LoadingObj.GetChild(2)?.GetComponent<Text>();
            LoadingBar = LoadingObj.GetChild(8)?.GetComponent<Image>();
            LoadingBall = LoadingObj.GetChild(9)?.GetComponent<Image>();
            if (background != null)
            {
                var own = RectTransform.Of(background).Size;
                float w = own.X, h = own.Y;
                // Guards the divisions below against a background without a size.
                if (w > 0 && h > 0)
                {
                    // Scales the background evenly until it covers the layer, letting the longer
                    // side overhang. On a 1920 by 1080 layer a 1000 by 1000 picture compares
                    // 1,080,000 with 1,920,000, so the width decides: scale 1.92, drawn 1920 by
                    // 1920.
                    float scale = w * ScreenHeight >= h * ScreenWidth ? ScreenHeight / h : ScreenWidth / w;
                    RectTransform.Of(background).LocalScale = new Vector3(scale, scale, 1);
                }
            }
            var p = host.Platform;
            SetVersionText(p.DeviceModel + "_" + p.OperatingSystem + "_" + p.SystemMemoryMB + "M_"
                + USystemConfig.Instance.InnerVersion + "_" + ApplicationVersion);
        }

        public void Destory()
        {
            LoadingObj?.DestroyNow();
            LoadingObj = null;
            VersionText = null;
            StateText = null;
            LoadingBar = null;
            LoadingBall = null;
        }

        public void SetStateText(string text)
        {
            if (StateText != null)
                StateText.Value = text;
        }

        public void SetVersionText(string text)
        {
            if (VersionText != null)
                VersionText.Value = text;
        }

        /// <summary>0 or less hides the bar and the ball; above 1 is not clamped.</summary>
        public void SetPercent(float percent)
        {
            // Bar and ball move together, so both must exist.
            if (LoadingBar == null || LoadingBall == null)
                return;
            bool show = percent > 0;
            LoadingBar.SceneObject.SetActive(show);
            LoadingBall.SceneObject.SetActive(show);
            if (!show)
                return;
            var bar = RectTransform.Of(LoadingBar.SceneObject);
            // At 0.25 on a layer 1280 wide the bar becomes 320 wide and the ball is placed at x
            // 320; the bar's height is kept.
            bar.SizeDelta = new Vector2(ScreenWidth * percent, bar.SizeDelta.Y);
            RectTransform.Of(LoadingBall.SceneObject).AnchoredPosition = new Vector2(ScreenWidth * percent, 0);
        }
    }

    /// <summary>The version of the running application (the entry assembly's, without build metadata).</summary>
    public static string ApplicationVersion
    {
        get
        {
            // The entry assembly can be null, for example under a native host; this class's own
            // assembly then stands in.
            var asm = Assembly.GetEntryAssembly() ?? typeof(UMain).Assembly;
            string v = asm.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
                ?? asm.GetName().Version?.ToString() ?? "0.0.0";
            // "1.4.2+abc" becomes "1.4.2"; a version without a plus is returned whole.
            int plus = v.IndexOf('+');
            return plus >= 0 ? v[..plus] : v;
        }
    }

    static SceneObject? FirstLayer()
    {
        var layers = UIManager.LayerList;
        // The first layer may be absent or already destroyed; both give null, which callers must
        // check.
        return layers.Count > 0 && layers[0].IsAlive() ? layers[0] : null;
    }

    /// <summary>
    /// A message box on the first interface layer. With an empty <paramref name="right"/> it has one button
    /// (answer true); else the left answers true and the right false. A click answers, then closes the box.
    /// </summary>
    public static void ShowMessageBox(string title, string message, string left, string? right, Action<bool>? action)
    {
        var parent = FirstLayer();
        var host = GameHost.Current;
        // Without a layer or host the message only reaches the log, and action is not called.
        if (parent == null || host == null)
        {
            ULogger.Error("message box \"{0}\": the first interface layer does not exist", message);
            return;
        }
        var box = host.Builtin.Instantiate("GUI/MessageBox", parent);
        if (box == null)
            return;
        SetText(box.GetChild(1), title);
        SetText(box.GetChild(2), message);
        // Child 3 holds the pair of buttons and child 4 the single one; exactly one of them is
        // made active below.
        var group = box.GetChild(3);
        var single = box.GetChild(4);
        // Shared by both buttons of this box, so a click on one also disarms the other.
        bool answered = false;
        void Wire(SceneObject? buttonObj, string label, bool answer)
        {
            if (buttonObj == null)
                return;
            SetText(buttonObj.GetChild(0), label);
            var button = buttonObj.GetComponent<Button>();
            button?.OnClick.AddListener(() =>
            {
                // a second click landing before the box is gone must not answer twice
                if (answered)
                    return;
                // Set before action runs, so a click raised from within it is ignored too.
                answered = true;
                // The box is destroyed even when action throws; the exception still travels on to
                // the button's caller.
                try
                {
                    action?.Invoke(answer);
                }
                finally
                {
                    box.Destroy();
                }
            });
        }
        if (string.IsNullOrEmpty(right))
        {
            group?.SetActive(false);
            single?.SetActive(true);
            Wire(single, left, true);
        }
        else
        {
            group?.SetActive(true);
            single?.SetActive(false);
            Wire(group?.GetChild(0), left, true);
            Wire(group?.GetChild(1), right, false);
        }
    }

    /// <summary>
    /// A missing object or text component is passed over, so a template without that label still
    /// works.
    /// </summary>
    static void SetText(SceneObject? obj, string text)
    {
        var t = obj?.GetComponent<Text>();
        if (t != null)
            t.Value = text;
    }
}
