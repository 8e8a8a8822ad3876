using System.Globalization;
using System.Text;

namespace Vantor;

/// <summary>
/// Development measuring aids: an instance records a timeline of checkpoints between
/// <see cref="Start"/> and <see cref="IsFinish"/>; the static part adds up time per loading step.
/// </summary>
public partial class UProfile
{
    /// <summary>Clock of instances made without one: the engine's real time and frame count.</summary>
    public static IProfileClock mDefaultClock = new UEngineProfileClock();

    /// <summary>Profiling switch of instances made without one: the settings record's EnableProfile, read at each start.</summary>
    public static Func<bool> mDefaultIsEnabled = static () => USystemConfig.Instance.EnableProfile;

    public struct SNode
    {
        public float mTime;
        public string mDesc;
    }

    readonly IProfileClock mClock;
    readonly Func<bool> mIsEnabled;

    float mTime;
    float mStartTime;
    readonly float mTimeout;
    float mTotalTime;
    bool mStarted;
    readonly List<SNode> mProfiles = [];

    public UProfile(float timeout)
        : this(timeout, mDefaultClock, mDefaultIsEnabled)
    {
    }

    public UProfile(float timeout, IProfileClock clock, Func<bool> isEnabled)
    {
        mClock = clock;
        mIsEnabled = isEnabled;
        mTime = mStartTime = clock.RealTimeSinceStartup;
        mTimeout = timeout;
    }

    public IReadOnlyList<SNode> Profiles => mProfiles;

    public void Start()
    {
        if (!mIsEnabled())
            return;
        mStarted = true;
        mTime = mStartTime = mClock.RealTimeSinceStartup;
        mProfiles.Clear();
    }

    /// <summary>Adds a checkpoint while recording; a malformed format raises to the caller as in the logger.</summary>
    public void Profile(string format, params object?[] args)
    {
        if (!mStarted)
            return;
        string prefix = string.Format(CultureInfo.InvariantCulture, "Frame[{0:D16}]: ", mClock.FrameCount);
        string text = string.Format(CultureInfo.InvariantCulture, prefix + format, args ?? []);
        float now = mClock.RealTimeSinceStartup;
        mProfiles.Add(new SNode { mTime = now - mTime, mDesc = text });
        mTime = now;
    }

    /// <summary>Ends a recording and tells whether it lasted at least the timeout; idle leaves the value as it was.</summary>
    public void IsFinish(ref bool finished)
    {
        if (!mStarted)
            return;
        mStarted = false;
        mTotalTime = mClock.RealTimeSinceStartup - mStartTime;
        finished = mTotalTime >= mTimeout;
    }

    public void GetInfo(out string info)
    {
        var sb = new StringBuilder();
        sb.Append("profile start-------------------------------------------\n");
        sb.AppendFormat(CultureInfo.InvariantCulture, "profile total time: {0}\n", mTotalTime);
        foreach (var node in mProfiles)
        {
            sb.AppendFormat(CultureInfo.InvariantCulture, "\tprofile item: {0,-30}, time consuming: {1,-8:#,###00.000000},  percentage: {2:P4}\n",
                node.mDesc, node.mTime, node.mTime / mTotalTime);
        }
        sb.Append("profile finish-------------------------------------------\n");
        info = sb.ToString();
    }

    public void IsStarted(out bool started) => started = mStarted;

    public void GetTimeout(out float timeout) => timeout = mTimeout;

    public void GetTotalTime(out float totaltime) => totaltime = mTotalTime;
}
