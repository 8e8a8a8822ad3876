/*
 * Measures interface animation at four levels: bare tweens, tweens built by the factory, keyframe
 * tasks, and the building itself. Setup creates three hosts in turn and plays each group of tweens
 * before the next host exists, because a played tween joins the current host's runner; reordering
 * those blocks would mix the groups. The keyframe tasks are registered in a static list but
 * stepped by hand in KeyframeTasks. Very long durations and looping tasks keep the work per call
 * steady.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Vantor.Engine.Hosting;
using Vantor.Engine.Scene;
using Vantor.Engine.Tweening;
using Vantor.Engine.UI;
using Vantor.UI;
using Vantor.UI.UILuaBehaviour;
using Vantor.UIAnimation;
using Color = Vantor.Engine.Core.Color;

namespace Vantor.Benchmarks.uitext;

/// <summary>
/// The interface's animations for one frame: 10,000 tweens the factory built from records (moves, scales, fades
/// and size changes over 100 widgets), 1,000 keyframe tasks of 8 float tracks each (anchored x and y, size x and
/// y, the four colour channels), and building 10,000 tweens from records. The anchor is the bare update of
/// 10,000 running float tweens. No tween ends during a run.
/// </summary>
[MemoryDiagnoser]
public class BenchmarkInterfaceAnimation
{
    const int kTweens = 10_000;
    const int kTasks = 1_000;
    const float kStep = 1f / 60f;

    // three hosts stay alive: each one's tweens went to the runner of the host current when they were played
    GameHost mBare = null!;
    GameHost mFactory = null!;
    GameHost mKeyframes = null!;
    PanelManager mPanel = null!;
    UIAnimationBase[] mRecords = null!;
    readonly float[] mValues = new float[kTweens];
    List<AnimatorTask> mTasks = null!;

    [GlobalSetup]
    public void Setup()
    {
        mBare = new GameHost();
        for (int i = 0; i < kTweens; i++)
        {
            // A for loop has one variable for all its closures. Without this copy every tween
            // would use i's final value, 10,000, which is past the end of mValues.
            int k = i;
            // At 1/60 s per update, a duration of 1e9 s takes 6e10 updates to finish, so the
            // number of running tweens does not fall.
            Tweens.To(() => mValues[k], v => mValues[k] = v, 100f + k, 1e9f).Play();
        }
        // One update up front, so that any work a tween does on its first step falls outside the
        // measurement.
        mBare.Tweens.Update(TweenPhase.Normal, kStep, kStep);

        mFactory = new GameHost();
        mPanel = Panel(mFactory, "Panel", 100);
        mRecords = new UIAnimationBase[kTweens];
        for (int i = 0; i < kTweens; i++)
        {
            // 4 divides 100, so each widget gets a single kind of tween: w5 has records 5, 105,
            // 205 and so on, all scales, 100 in total.
            string guid = "w" + (i % 100);
            mRecords[i] = (i % 4) switch
            {
                0 => new AniPosMove { guid = guid, endTime = 1e9f, startPos = Vector2.Zero, endPos = new(100, 50) },
                1 => new AniScale { guid = guid, endTime = 1e9f, startScale = Vector2.One, endScale = new(2, 2) },
                2 => new AniAlpha { guid = guid, endTime = 1e9f, startAlpha = 1, endAlpha = 0 },
                _ => new AniSizeChange { guid = guid, endTime = 1e9f, endWidth = 300, endHeight = 200 },
            };
            TweenFactoryTemp.GetTween(mRecords[i], mPanel)!.Play();
        }
        // This group is stepped in the Late phase, here and in FactoryTweens, while the bare
        // tweens use Normal.
        mFactory.Tweens.Update(TweenPhase.Late, kStep, kStep);

        mKeyframes = new GameHost();
        // The list is static, so tasks left by earlier code would otherwise be timed along with
        // these.
        UIAnimationManage.UIAnimtorList.Clear();
        var animator = UIAnimationReader.Read(KeyframeFile(), "bench")!.PanelAnimatorDic["Pulse"];
        for (int i = 0; i < kTasks; i++)
        {
            var panel = Panel(mKeyframes, "P" + i, 1);
            // All tasks share one animator but each drives its own panel. The clips end at time
            // 1000, so looping is what keeps the tasks busy.
            var task = new AnimatorTask { Animator = animator, manager = panel, IsLoop = true };
            task.Init();
            UIAnimationManage.AddUIAnimtor(task);
        }
        mTasks = UIAnimationManage.UIAnimtorList;
    }

    /// <summary>
    /// Builds a root with the given number of image widgets. The root is entry 0 of GameObjectList
    /// and widget i is entry i + 1, while BehPort_Dic is keyed by "w" + i, the same names the tween
    /// records carry as guid.
    /// </summary>
    static PanelManager Panel(GameHost host, string name, int widgets)
    {
        var root = new SceneObject(host.World, name);
        RectTransform.Of(root).SizeDelta = new Vector2(800, 600);
        var panel = root.AddComponent<PanelManager>();
        panel.GameObjectList.Add(root);
        for (int i = 0; i < widgets; i++)
        {
            var obj = new SceneObject(host.World, "w" + i);
            obj.SetParent(root, false);
            RectTransform.Of(obj);
            obj.AddComponent<Image>().Color = Color.White;
            var beh = obj.AddComponent<ULuaBehaviourBase>();
            panel.BehPort_Dic["w" + i] = new ULuaBehaviourBasePort { behbase = beh };
            panel.GameObjectList.Add(obj);
        }
        return panel;
    }

    static string KeyframeFile()
    {
        // Three keys run a, b, a, so a loop restarts at the value it ended on. Pass whole numbers
        // only: concatenation formats floats by the current culture, and 0.5 could become "0,5"
        // and break the JSON.
        static string Channel(string name, float a, float b) =>
            "\"" + name + "\":{\"clips\":[{\"time\":0,\"floatValue\":" + a + "},{\"time\":500,\"floatValue\":" + b + "},{\"time\":1000,\"floatValue\":" + a + "}]}";
        // Four channels here and four in the image part below make the eight tracks of each task.
        string rect = "\"Vantor.Engine.UI.RectTransform\":{\"AniPropertyDic\":{"
            + "\"AnchoredPosition\":{\"ChildPropertyDic\":{" + Channel("X", 0, 100) + "," + Channel("Y", 0, 50) + "}},"
            + "\"SizeDelta\":{\"ChildPropertyDic\":{" + Channel("X", 100, 200) + "," + Channel("Y", 100, 150) + "}}}}";
        string image = "\"Vantor.Engine.UI.Image\":{\"AniPropertyDic\":{\"Color\":{\"ChildPropertyDic\":{"
            + Channel("R", 1, 0) + "," + Channel("G", 1, 0) + "," + Channel("B", 0, 1) + "," + Channel("A", 1, 0) + "}}}}";
        return "{\"PanelAnimatorDic\":{\"Pulse\":{\"AniGameObjectDic\":{\"1\":{\"AniComponentDic\":{" + rect + "," + image + "}}}}}}";
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // Emptied before the hosts go, so the static list does not keep tasks whose panels are
        // gone.
        UIAnimationManage.UIAnimtorList.Clear();
        mKeyframes.Dispose();
        mFactory.Dispose();
        mBare.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void BareTweens() => mBare.Tweens.Update(TweenPhase.Normal, kStep, kStep);

    [Benchmark]
    public void FactoryTweens() => mFactory.Tweens.Update(TweenPhase.Late, kStep, kStep);

    [Benchmark]
    public void KeyframeTasks()
    {
        for (int i = 0; i < mTasks.Count; i++)
            mTasks[i].Update(kStep);
    }

    [Benchmark]
    public void BuildFromRecords()
    {
        // Starts each run with an empty list, so tweens kept there do not pile up over the
        // invocations. The new tweens are built but not played, unlike those in Setup, so they add
        // nothing to FactoryTweens.
        mPanel.tweenList.Clear();
        for (int i = 0; i < kTweens; i++)
            TweenFactoryTemp.GetTween(mRecords[i], mPanel);
    }
}
