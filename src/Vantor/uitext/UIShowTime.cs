using Vantor.Engine.Scene;
using Vantor.Engine.UI;

namespace Vantor.UIAnimation;

/// <summary>
/// Keeps its object's graphic hidden for <see cref="DelayTime"/> seconds, shows it for <see cref="ShowTime"/>
/// seconds, then switches the whole object off with its counters reset, ready to run again when activated.
/// </summary>
public class UIShowTime : Behaviour
{
    /// <summary>How long the graphic stays shown.</summary>
    public float ShowTime;

    /// <summary>How long the graphic stays hidden first.</summary>
    public float DelayTime;

    /// <summary>Time shown so far.</summary>
    public float time;

    /// <summary>Delay elapsed so far.</summary>
    public float delayTime;

    /// <summary>The object's graphic, found once before the first update.</summary>
    public Graphic? graphic;

    protected override void OnBegin()
    {
        graphic = GetComponent<Graphic>();
        if (graphic != null)
            graphic.Enabled = false;
    }

    protected override void OnFrame()
    {
        bool alive = graphic != null && !graphic.IsDestroyed;
        if (delayTime >= DelayTime)
        {
            if (alive)
                graphic!.Enabled = true;
            if (time >= ShowTime)
            {
                time = 0;
                delayTime = 0;
                SceneObject.SetActive(false);
            }
            else
                time += Host.Time.DeltaTime;
        }
        else
        {
            delayTime += Host.Time.DeltaTime;
            if (alive)
                graphic!.Enabled = false;
        }
    }

    protected override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        var s = (UIShowTime)source;
        ShowTime = s.ShowTime;
        DelayTime = s.DelayTime;
    }
}
