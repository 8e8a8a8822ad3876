using System.Globalization;

namespace Vantor;

/// <summary>
/// A zone that reacts when something enters or leaves it: it runs its one-shot callbacks, and its subclass
/// notifies its receivers with their parsed parameters. Receiver arrays pair index by index with their
/// parameter texts ("5,-2": up to four integers separated by commas).
/// </summary>
public class UBaseTrigger : UBase
{
    public delegate void EventDelegate();

    public bool mLive = true;
    public bool mTriggerOnce;
    public UBase?[]? mEnterReceivers;
    public string?[]? mEnterSParams;
    public List<UTriggerParam> mEnterParams = [];
    public List<EventDelegate> OnEnter = [];
    public UBase?[]? mLeaveReceivers;
    public string?[]? mLeaveSParams;
    public List<UTriggerParam> mLeaveParams = [];
    public List<EventDelegate> OnLeave = [];

    /// <summary>
    /// Parses the entry texts, then the leave texts. A piece that is not an integer logs an error naming the
    /// trigger and the text and leaves the trigger not live (it never fires), instead of failing its owner's frame.
    /// </summary>
    public override void Awake()
    {
        if (!Parse(mEnterSParams, mEnterParams) || !Parse(mLeaveSParams, mLeaveParams))
            mLive = false;
    }

    bool Parse(string?[]? texts, List<UTriggerParam> into)
    {
        if (texts == null)
            return true;
        foreach (string? text in texts)
        {
            var p = new UTriggerParam();
            if (!string.IsNullOrEmpty(text))
            {
                var pieces = text.Split(',');
                for (int i = 0; i < pieces.Length && i < 4; i++)
                {
                    if (!int.TryParse(pieces[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out int v))
                    {
                        ULogger.Error("trigger {0}: parameter text \"{1}\" is not integers; the trigger stays off", GameObject?.Name ?? "(no object)", text);
                        return false;
                    }
                    p[i] = v;
                }
            }
            into.Add(p);
        }
        return true;
    }

    /// <summary>Runs the entry callbacks in order and forgets them; ones added meanwhile wait for the next entry.</summary>
    public virtual void OnEnterTrigger(UObjectBase? obj, int[] param) => Run(OnEnter, "enter");

    /// <summary>Runs the leave callbacks like <see cref="OnEnterTrigger"/>; a once-only trigger then ends.</summary>
    public virtual void OnLeaveTrigger(UObjectBase? obj, int[] param)
    {
        Run(OnLeave, "leave");
        if (mTriggerOnce)
            mLive = false;
    }

    void Run(List<EventDelegate> callbacks, string what)
    {
        if (callbacks.Count == 0)
            return;
        var batch = callbacks.ToArray();
        callbacks.Clear();
        foreach (var cb in batch)
        {
            try
            {
                cb?.Invoke();
            }
            catch (Exception e)
            {
                ULogger.Error("trigger {0}: {1} callback failed: {2}", GameObject?.Name ?? "(no object)", what, e.Message);
            }
        }
    }
}
