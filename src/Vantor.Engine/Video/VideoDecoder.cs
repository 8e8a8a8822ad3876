/*
 * Decodes a video on a background thread and hands finished frames to a consumer that polls. The
 * worker runs Open once, which queues frame 0 and publishes the ready state, then repeats
 * DecodeNext until it is stopped or fails. TryTake removes frames from the queue and can redirect
 * the worker, and Give returns buffers to the pool. The queue, pool, position and flags are shared
 * under mLock, on which the worker also sleeps.
 */
using Vantor.Engine.Audio;

namespace Vantor.Engine.Video;

/// <summary>
/// One video's worker: reads and checks the file, then decodes JPEG frames a few ahead of the one the player
/// shows, into reused buffers. The main thread only takes finished frames and uploads them.
/// </summary>
internal sealed class VideoDecoder : IDisposable
{
    /// <summary>Frames decoded ahead of the one shown.</summary>
    public const int kAhead = 4;

    readonly object mLock = new();
    readonly List<(int Index, byte[] Pixels)> mReady = new();
    /// <summary>
    /// Buffers share one size, fixed in Open, so whichever is popped fits the next frame.
    /// </summary>
    readonly Stack<byte[]> mPool = new();
    readonly Func<(byte[]? Data, string Error)> mRead;
    readonly int mTargetWidth;
    readonly int mTargetHeight;
    readonly string mName;
    bool mStop;
    bool mLoop;
    int mNext;
    /// <summary>
    /// Frame being decoded outside the lock, or -1 when there is none.
    /// </summary>
    int mDecoding = -1;
    /// <summary>
    /// Raised by each jump, so a decode begun before the jump can be recognised as stale.
    /// </summary>
    int mGeneration;
    /// <summary>
    /// Set to 1 only after the container, sizes and sound are stored; being volatile, a reader that
    /// sees 1 sees those too.
    /// </summary>
    volatile int mState; // 0 preparing, 1 ready, 2 failed
    string mError = "";

    public VideoDecoder(string name, Func<(byte[]? Data, string Error)> read, int targetWidth, int targetHeight, bool loop)
    {
        mName = name;
        mRead = read;
        mTargetWidth = targetWidth;
        mTargetHeight = targetHeight;
        mLoop = loop;
        // Started last, because Run uses the fields set above.
        new Thread(Run) { IsBackground = true, Name = "video decode" }.Start();
    }

    public bool IsReady => mState == 1;

    public bool IsFailed => mState == 2;

    public string Error
    {
        get
        {
            lock (mLock)
                return mError;
        }
    }

    /// <summary>Set once ready.</summary>
    public VideoContainer? Container { get; private set; }

    public int OutWidth { get; private set; }

    public int OutHeight { get; private set; }

    /// <summary>The PCM track as WAV bytes, made on the worker; null without sound.</summary>
    public byte[]? Wave { get; private set; }

    public bool Loop
    {
        set
        {
            lock (mLock)
            {
                mLoop = value;
                // A worker asleep past the last frame must wake to see that it may now wrap.
                Monitor.PulseAll(mLock);
            }
        }
    }

    /// <summary>
    /// The decoded frame <paramref name="index"/>, when it is ready; older frames are dropped. A frame that is
    /// neither ready nor coming soon makes the worker jump to it (frames are skipped, never waited for).
    /// </summary>
    public bool TryTake(int index, out byte[] pixels)
    {
        lock (mLock)
        {
            int at = mReady.FindIndex(f => f.Index == index);
            if (at >= 0)
            {
                pixels = mReady[at].Pixels;
                // With 5, 6, 7, 8 queued, taking 7 recycles 5 and 6 and leaves 8. The buffer of 7
                // belongs to the caller until Give.
                for (int i = 0; i < at; i++)
                    mPool.Push(mReady[i].Pixels);
                mReady.RemoveRange(0, at + 1);
                Monitor.PulseAll(mLock);
                return true;
            }
            pixels = [];
            int start = mDecoding >= 0 ? mDecoding : mNext;
            int ahead = Distance(start, index);
            // Negative means already passed. With kAhead at 4 and a start of 10, frame 17
            // (distance 7) causes no jump, but 18 (distance 8) does.
            if (ahead < 0 || ahead >= 2 * kAhead)
            {
                foreach (var f in mReady)
                    mPool.Push(f.Pixels);
                mReady.Clear();
                mNext = index;
                mGeneration++;
                Monitor.PulseAll(mLock);
            }
            return false;
        }
    }

    /// <summary>Hands an uploaded frame's buffer back for reuse.</summary>
    public void Give(byte[] pixels)
    {
        lock (mLock)
        {
            if (mPool.Count < kAhead + 2)
                mPool.Push(pixels);
        }
    }

    /// <summary>
    /// Does not wait for the thread: a sleeping worker wakes and exits, a busy one exits after its
    /// current decode.
    /// </summary>
    public void Dispose()
    {
        lock (mLock)
        {
            mStop = true;
            mReady.Clear();
            mPool.Clear();
            Monitor.PulseAll(mLock);
        }
    }

    int Distance(int from, int to)
    {
        int count = Container?.FrameCount ?? 0;
        int d = to - from;
        // When looping, a lower index lies after the wrap: from 98 to 1 of 100 frames is -97 + 100
        // = 3.
        if (mLoop && count > 0 && d < 0)
            d += count;
        return d;
    }

    void Run()
    {
        try
        {
            if (!Open())
                return;
            while (DecodeNext())
            {
            }
        }
        catch (Exception e)
        {
            // An exception escaping a thread would end the process, so it becomes the failed
            // state.
            Fail("video " + mName + ": decoding failed (" + e.Message + ")");
        }
    }

    bool Open()
    {
        var (data, error) = mRead();
        if (data == null)
            return Fail(error.Length > 0 ? error : "video " + mName + " cannot be read");
        var c = VideoContainer.Read(data, out error);
        if (c == null)
            return Fail("video " + mName + ": " + error);
        // A target side of 0 or less means the video's own.
        OutWidth = mTargetWidth > 0 ? mTargetWidth : c.Width;
        OutHeight = mTargetHeight > 0 ? mTargetHeight : c.Height;
        var first = new byte[OutWidth * OutHeight * 4];
        if (!VideoFrames.Decode(c.Frame(0), c.Width, c.Height, first, OutWidth, OutHeight, out error))
            return Fail("video " + mName + ": frame 0: " + error);
        if (c.HasAudio)
            Wave = WaveFile.FromPcm(c.Audio, c.SampleRate, c.Channels);
        lock (mLock)
        {
            Container = c;
            mReady.Add((0, first));
            // A single looping frame is decoded again from 0; without looping, 1 equals the count
            // and the worker sleeps.
            mNext = c.FrameCount > 1 ? 1 : mLoop ? 0 : 1;
            mState = 1;
        }
        return true;
    }

    bool DecodeNext()
    {
        int index, generation;
        byte[] buffer;
        var c = Container!;
        lock (mLock)
        {
            // Rechecked after each wake, since a pulse may not concern either condition.
            while (!mStop && (mReady.Count >= kAhead || (mNext >= c.FrameCount && !mLoop)))
                Monitor.Wait(mLock);
            if (mStop)
                return false;
            // Past the end, only looping gets here.
            if (mNext >= c.FrameCount)
                mNext = 0;
            index = mNext;
            generation = mGeneration;
            mDecoding = index;
            buffer = mPool.Count > 0 ? mPool.Pop() : new byte[OutWidth * OutHeight * 4];
        }
        // Decoded without the lock, so TryTake is not held up by it.
        bool ok = VideoFrames.Decode(c.Frame(index), c.Width, c.Height, buffer, OutWidth, OutHeight, out string error);
        lock (mLock)
        {
            mDecoding = -1;
            if (mStop)
                return false;
            if (!ok)
            {
                mError = "video " + mName + ": frame " + index + ": " + error;
                mState = 2;
                return false;
            }
            // After a jump the frame is discarded and mNext keeps the jump's target.
            if (generation == mGeneration)
            {
                mReady.Add((index, buffer));
                mNext = index + 1;
            }
            else
            {
                mPool.Push(buffer);
            }
        }
        return true;
    }

    /// <summary>
    /// Returns false so that Open can fail in one statement.
    /// </summary>
    bool Fail(string error)
    {
        lock (mLock)
        {
            mError = error;
            mState = 2;
        }
        return false;
    }
}
