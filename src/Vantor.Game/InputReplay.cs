using System.Globalization;
using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Input;
using Vantor.Engine.Rendering;
using Vantor.Engine.Scene;

namespace Vantor.Game;

/// <summary>
/// Plays a file of input steps into the run's scripted input, so that a run can be driven without a person (the
/// window tests, a demonstration). One step a line, "#" starts a comment:
/// "wait-log TEXT" (until a log line holds TEXT), "wait-log-again TEXT" (until one more line holds TEXT than
/// had when the step was reached), "frames N", "hold KEY", "release KEY" (a <see cref="KeyCode"/>
/// name), "tap X Y" (a left click at screen pixels from the top left), "tap-world X Y Z" (at the main camera's
/// screen point of that world point), "shot FILE" (the frame as PNG; the main camera's placement is logged) and
/// "quit".
/// </summary>
internal sealed class InputReplay : Behaviour
{
    internal enum Kind
    {
        WaitLog,
        WaitLogAgain,
        Frames,
        Hold,
        Release,
        Tap,
        TapWorld,
        Shot,
        Quit,
    }

    internal sealed record Step(Kind Kind, string Text, KeyCode Key, Vector3 At, int Count);

    const int kMaxSteps = 10_000;

    List<Step> mSteps = [];
    ScriptedInput mInput = new();
    // lines seen so far holding each text waited for
    readonly Dictionary<string, int> mSeen = [];
    readonly Lock mLock = new();
    EngineLogListener? mListener;
    int mNext;
    int mWaited = -1;

    /// <summary>The steps of a replay file, or null with the line at fault in <paramref name="error"/>.</summary>
    internal static List<Step>? Parse(string path, out string? error)
    {
        error = null;
        string[] lines;
        try
        {
            lines = File.ReadAllLines(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = "input file " + path + ": " + e.Message;
            return null;
        }
        var steps = new List<Step>();
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#'))
                continue;
            if (steps.Count >= kMaxSteps)
            {
                error = $"input file {path}: more than {kMaxSteps} steps";
                return null;
            }
            int space = line.IndexOf(' ');
            string word = space < 0 ? line : line[..space];
            string rest = space < 0 ? "" : line[(space + 1)..].Trim();
            var step = ParseStep(word, rest);
            if (step == null)
            {
                error = $"input file {path}:{i + 1}: cannot read \"{line}\"";
                return null;
            }
            steps.Add(step);
        }
        return steps;
    }

    static Step? ParseStep(string word, string rest)
    {
        var nums = rest.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        float[] values = new float[nums.Length];
        bool numeric = true;
        for (int i = 0; i < nums.Length; i++)
            numeric &= float.TryParse(nums[i], NumberStyles.Float, CultureInfo.InvariantCulture, out values[i]) && float.IsFinite(values[i]);
        switch (word)
        {
            case "wait-log" when rest.Length > 0:
                return new Step(Kind.WaitLog, rest, default, default, 0);
            case "wait-log-again" when rest.Length > 0:
                return new Step(Kind.WaitLogAgain, rest, default, default, 0);
            case "frames" when int.TryParse(rest, NumberStyles.None, CultureInfo.InvariantCulture, out int n):
                return new Step(Kind.Frames, "", default, default, n);
            case "hold" or "release" when Enum.TryParse(rest, false, out KeyCode key) && Enum.IsDefined(key):
                return new Step(word == "hold" ? Kind.Hold : Kind.Release, "", key, default, 0);
            case "tap" when numeric && values.Length == 2:
                return new Step(Kind.Tap, "", default, new Vector3(values[0], values[1], 0), 0);
            case "tap-world" when numeric && values.Length == 3:
                return new Step(Kind.TapWorld, "", default, new Vector3(values[0], values[1], values[2]), 0);
            case "shot" when rest.Length > 0:
                return new Step(Kind.Shot, Path.GetFullPath(rest), default, default, 0);
            case "quit" when rest.Length == 0:
                return new Step(Kind.Quit, "", default, default, 0);
            default:
                return null;
        }
    }

    /// <summary>Starts the steps on the run's scripted input; the log lines they wait for are watched from now on.</summary>
    internal void Play(List<Step> steps, ScriptedInput input)
    {
        mSteps = steps;
        mInput = input;
        var texts = steps.Where(static s => s.Kind is Kind.WaitLog or Kind.WaitLogAgain).Select(static s => s.Text).Distinct().ToArray();
        mListener = (condition, _, _) =>
        {
            foreach (string t in texts)
                if (condition.Contains(t, StringComparison.Ordinal))
                    lock (mLock)
                        mSeen[t] = mSeen.GetValueOrDefault(t) + 1;
        };
        EngineLog.AddListener(mListener);
    }

    protected override void OnFrame()
    {
        while (mNext < mSteps.Count)
        {
            var s = mSteps[mNext];
            switch (s.Kind)
            {
                case Kind.WaitLog:
                    lock (mLock)
                        if (!mSeen.ContainsKey(s.Text))
                            return;
                    break;
                case Kind.WaitLogAgain:
                    lock (mLock)
                    {
                        int seen = mSeen.GetValueOrDefault(s.Text);
                        if (mWaited < 0)
                            mWaited = seen;
                        if (seen <= mWaited)
                            return;
                    }
                    mWaited = -1;
                    break;
                case Kind.Frames:
                    if (mWaited < 0)
                        mWaited = s.Count;
                    if (mWaited-- > 0)
                        return;
                    mWaited = -1;
                    break;
                case Kind.Hold or Kind.Release:
                    bool down = s.Kind == Kind.Hold;
                    mInput.Enqueue(st => st.SetKey(s.Key, down));
                    break;
                case Kind.Tap or Kind.TapWorld:
                    Tap(s);
                    break;
                case Kind.Shot:
                    Host.RequestScreenshot(s.Text);
                    var cam = Camera.Main;
                    EngineLog.Info(cam == null
                        ? "replay: shot " + s.Text + " without a main camera"
                        : string.Format(CultureInfo.InvariantCulture, "replay: shot {0} camera {1} {2} {3} {4}", s.Text,
                            V(cam.Transform.Position), V(cam.Transform.Rotation), cam.FieldOfView, cam.Orthographic ? cam.OrthographicSize : 0f));
                    break;
                case Kind.Quit:
                    mNext++;
                    Host.Quit();
                    return;
            }
            mNext++;
        }
    }

    void Tap(Step s)
    {
        var at = new Vector2(s.At.X, s.At.Y);
        if (s.Kind == Kind.TapWorld)
        {
            if (Camera.Main is not { } cam)
            {
                EngineLog.Warning("replay: no main camera to tap the world point " + s.At);
                return;
            }
            var p = cam.WorldToScreenPoint(s.At);
            at = new Vector2(p.X, p.Y);
        }
        EngineLog.Info(string.Format(CultureInfo.InvariantCulture, "replay: tap at {0} {1}", at.X, at.Y));
        mInput.Enqueue(st =>
        {
            st.MousePosition = at;
            st.SetButton(MouseButton.Left, true);
        });
        mInput.Enqueue(st => st.SetButton(MouseButton.Left, false));
    }

    static string V(Vector3 v) => string.Format(CultureInfo.InvariantCulture, "{0} {1} {2}", v.X, v.Y, v.Z);

    static string V(Quaternion q) => string.Format(CultureInfo.InvariantCulture, "{0} {1} {2} {3}", q.X, q.Y, q.Z, q.W);

    protected override void OnDestroyed()
    {
        if (mListener != null)
            EngineLog.RemoveListener(mListener);
    }
}
