using Vantor.Engine.Core;
using Vantor.Engine.Physics;
using Vantor.Engine.Rendering;
using Vantor.Engine.Timing;
using Vantor.Engine.Tweening;

namespace Vantor.Engine.Hosting;

public sealed partial class GameHost
{
    /// <summary>Runs one frame in the fixed order given on the class.</summary>
    public void RunFrame()
    {
        if (mShutDown)
            throw new InvalidOperationException("the host has shut down");
        Time.BeginFrame();
        if (mWindow != null)
        {
            if (mWindow.CloseRequested)
                Quit();
            SetFocus(mWindow.IsFocused);
        }
        InputState.BeginFrame();
        try
        {
            Input.Poll(InputState);
            InputState.CompletePoll();
            Interface.ProcessPointer(InputState);
        }
        catch (Exception e)
        {
            EngineLog.Exception("input poll", e);
        }
        World.RunBegins();
        RunFixedSteps();
        World.RunFrameHooks();
        Tweens.Update(TweenPhase.Normal, Time.DeltaTime, Time.UnscaledDeltaTime);
        Routines.StepFrame();
        World.RunInvokes();
        World.RunAnimation(Time.DeltaTime);
        World.RunLateFrameHooks();
        Tweens.Update(TweenPhase.Late, Time.DeltaTime, Time.UnscaledDeltaTime);
        Audio.Update(Time.UnscaledDeltaTime);
        string? shot = mScreenshotPath;
        mScreenshotPath = null;
        FramePainter.Paint(World, Renderer, Interface.Drawer, ClearColor, shot, Time.RealTimeSinceStartup);
        // end-of-frame waits see the whole frame drawn and not yet presented: screen read-backs happen here
        Routines.StepEndOfFrame();
        try
        {
            Renderer.EndFrame();
        }
        catch (Exception e)
        {
            EngineLog.Exception("presenting the frame", e);
        }
        RenderTexturePool.EndFrame();
        World.FlushDestroyQueue();
        Throttle();
    }

    double mFixedAccumulator;

    /// <summary>
    /// As many fixed steps as the frame's game time covers (0 to <see cref="PhysicsScene.kMaxStepsPerFrame"/>):
    /// each runs the fixed-step hooks, the trigger contacts, then the routines waiting for a fixed step.
    /// </summary>
    void RunFixedSteps()
    {
        mFixedAccumulator += Time.DeltaTime;
        int steps = 0;
        while (mFixedAccumulator >= PhysicsScene.kFixedStep - 1e-6)
        {
            if (steps == PhysicsScene.kMaxStepsPerFrame)
            {
                mFixedAccumulator = 0;
                break;
            }
            mFixedAccumulator -= PhysicsScene.kFixedStep;
            steps++;
            FixedStepCount++;
            World.RunFixedHooks();
            try
            {
                Physics.Step();
            }
            catch (Exception e)
            {
                EngineLog.Exception("physics step", e);
            }
            Routines.StepFixed();
        }
    }

    /// <summary>Fixed steps run so far.</summary>
    public long FixedStepCount { get; private set; }

    /// <summary>Runs <paramref name="count"/> frames (fewer when quit is asked) without shutting down.</summary>
    public int RunFrames(int count)
    {
        int n = 0;
        while (n < count && !QuitRequested && !mShutDown)
        {
            RunFrame();
            n++;
        }
        return n;
    }

    /// <summary>
    /// Runs until quit is asked or the window closes, or for <paramref name="maxFrames"/> frames when above 0,
    /// then shuts down (quit hooks, destroy hooks, devices closed). Answers the number of frames run.
    /// </summary>
    public int Run(int maxFrames = 0)
    {
        int n = 0;
        while (!QuitRequested && !mShutDown && (maxFrames <= 0 || n < maxFrames))
        {
            if (mWindow?.CloseRequested == true)
                break;
            RunFrame();
            n++;
        }
        Shutdown();
        return n;
    }

    /// <summary>Quit hooks, then every object destroyed, then the devices closed. Runs once.</summary>
    public void Shutdown()
    {
        if (mShutDown)
            return;
        QuitRequested = true;
        World.RunQuit();
        World.DestroyAll();
        mShutDown = true;
        Dispose(Audio, "audio");
        Dispose(mHttp, "http");
        Builtin.UnloadAll();
        RenderTexturePool.UnloadAll();
        Dispose(Renderer, "renderer");
        Dispose(mWindow, "window");
    }

    public void Dispose()
    {
        Shutdown();
        if (Current == this)
            Current = null;
    }

    static void Dispose(IDisposable? d, string what)
    {
        try
        {
            d?.Dispose();
        }
        catch (Exception e)
        {
            EngineLog.Exception("closing " + what, e);
        }
    }

    // Headless runs on the system clock would spin a core; the window paces itself through the backend.
    void Throttle()
    {
        int fps = Time.TargetFrameRate;
        if (mUnpaced || mWindow != null || fps <= 0 || Time.Clock is ManualClock)
            return;
        double frame = 1.0 / fps;
        double spent = Time.Clock.Now - mFrameStartReal;
        if (spent < frame)
            Thread.Sleep(TimeSpan.FromSeconds(frame - spent));
        mFrameStartReal = Time.Clock.Now;
    }

    double mFrameStartReal;
}
