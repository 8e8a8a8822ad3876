using System.Numerics;
using Vantor.Engine.Core;
using Vantor.Engine.Rendering;
using Vantor.Engine.UI;
using Color = Vantor.Engine.Core.Color;

namespace Vantor.UI;

public partial class CText
{
    /// <summary>Texture coordinates of the underline: the atlas's solid top-right texel.</summary>
    public const float kUnderlineUV = 0.99951171875f;

    /// <summary>The box of one drawn link character.</summary>
    public sealed class HrefInfo
    {
        public int tag;
        public RectF boxes;

        /// <summary>The graphic whose mesh build made the box.</summary>
        internal TextGraphic? owner;
    }

    /// <summary>An event with a link id.</summary>
    public sealed class HrefClickEvent
    {
        Action<int>? mListeners;

        public void AddListener(Action<int> listener) => mListeners += listener;

        public void RemoveListener(Action<int> listener) => mListeners -= listener;

        public void RemoveAllListeners() => mListeners = null;

        /// <summary>Calls every listener; one that throws is logged and the rest still run.</summary>
        public void Invoke(int id)
        {
            if (mListeners == null)
                return;
            foreach (Action<int> listener in mListeners.GetInvocationList())
            {
                try
                {
                    listener(id);
                }
                catch (Exception e)
                {
                    ULogger.Error("rich text link {0}: the click handler failed: {1}", id, e.Message);
                }
            }
        }
    }

    /// <summary>Link boxes of the last mesh build: the control's own first, then each child graphic's.</summary>
    public readonly List<HrefInfo> mHreInfoList = new();

    protected override void OnPopulateMesh(UIMesh mesh)
    {
        mHreInfoList.Clear();
        if (_font == null || string.IsNullOrEmpty(_OutputText) || fontdata.size == 0)
            return;
        UpdateLinesInfo();
        BuildQuads(this, mesh);
    }

    /// <summary>One quad per character of <paramref name="g"/>'s drawing list, an underline and a box per link character.</summary>
    internal void BuildQuads(TextGraphic g, UIMesh mesh)
    {
        var verts = g.m_TempVerts;
        var colour = Color;
        float alpha = colour.A;
        var plain = colour.ToColor32();
        var top = (TopColor with { A = TopColor.A * alpha }).ToColor32();
        var bottom = (BottomColor with { A = BottomColor.A * alpha }).ToColor32();
        var white = Color.White.ToColor32();
        foreach (var r in g.mCharInfoList)
        {
            var ch = r.ch;
            float x = r.TextPos.X, y = r.TextPos.Y;
            float left = x + ch.Bearing, right = left + ch.GlyphWidth;
            float bottomY = y - (ch.GlyphHeight - ch.MaxY), topY = y + ch.MaxY;
            Color32 cb, ct;
            if (r.IsSprite)
                cb = ct = white;
            else if (r.IsUseGradual)
            {
                ct = top;
                cb = bottom;
            }
            else if (r.IsRichColor)
                cb = ct = (r.charColor with { A = r.charColor.A * alpha }).ToColor32();
            else
                cb = ct = plain;
            verts[0] = new UIVertex(new Vector3(left, bottomY, 0), cb, ch.UVBottomLeft);
            verts[1] = new UIVertex(new Vector3(right, bottomY, 0), cb, ch.UVBottomRight);
            verts[2] = new UIVertex(new Vector3(right, topY, 0), ct, ch.UVTopRight);
            verts[3] = new UIVertex(new Vector3(left, topY, 0), ct, ch.UVTopLeft);
            mesh.AddQuad(verts[0], verts[1], verts[2], verts[3]);
            if (!r.IsLink)
                continue;
            mHreInfoList.Add(new HrefInfo { tag = r.tag, boxes = new RectF(left, bottomY, right - left, topY - bottomY), owner = g });
            float end = x + ch.Advance + textSpace;
            verts[0] = new UIVertex(new Vector3(x, y - 4, 0), cb, new Vector2(kUnderlineUV, kUnderlineUV));
            verts[1] = new UIVertex(new Vector3(end, y - 4, 0), cb, new Vector2(1, kUnderlineUV));
            verts[2] = new UIVertex(new Vector3(end, y - 2, 0), ct, new Vector2(1, 1));
            verts[3] = new UIVertex(new Vector3(x, y - 2, 0), ct, new Vector2(kUnderlineUV, 1));
            mesh.AddQuad(verts[0], verts[1], verts[2], verts[3]);
        }
    }

    /// <summary>The id of the first link box holding the local point (left and bottom edges inclusive), or null.</summary>
    public int? HitLink(Vector2 local)
    {
        foreach (var h in mHreInfoList)
        {
            var b = h.boxes;
            if (local.X >= b.X && local.X < b.X + b.Width && local.Y >= b.Y && local.Y < b.Y + b.Height)
                return h.tag;
        }
        return null;
    }
}
