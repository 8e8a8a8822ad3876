using System.Numerics;
using Vantor.Engine.Scene;
using Vantor.Engine.UI;

namespace Vantor.UI.UIEffect;

/// <summary>
/// A press effect: while the pointer is down the target scales from its start scale towards <see cref="scale"/>
/// over <see cref="time"/> seconds of game time; on release it snaps back once the press animation is done.
/// There is no animation back.
/// </summary>
public class ButtonEffect : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public Vector3 scale = Vector3.One;

    /// <summary>Seconds of the scaling towards <see cref="scale"/>.</summary>
    public float time;

    /// <summary>The transform to scale; none: the component's own.</summary>
    public Transform? target;

    public bool isplaying;

    public bool isplayback;

    public Vector3 startSclae;

    public float timeInterval;

    Transform Target => IsAlive(target) ? target! : Transform;

    protected override void OnBegin() => startSclae = Target.LocalScale;

    public void OnPointerDown(PointerEventData eventData) => isplaying = true;

    public void OnPointerUp(PointerEventData eventData) => isplayback = true;

    protected override void OnFrame()
    {
        if (isplaying)
        {
            if (timeInterval < time)
            {
                timeInterval += Host.Time.DeltaTime;
                Target.LocalScale = Vector3.Lerp(startSclae, scale, Math.Clamp(timeInterval / time, 0f, 1f));
            }
            else
            {
                timeInterval = 0;
                isplaying = false;
            }
        }
        if (isplayback && !isplaying)
        {
            Target.LocalScale = startSclae;
            isplayback = false;
        }
    }

    /// <summary>The template's values; the press state and start scale are the copy's own.</summary>
    protected override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        var s = (ButtonEffect)source;
        scale = s.scale;
        time = s.time;
        target = map.Map(s.target);
    }
}
