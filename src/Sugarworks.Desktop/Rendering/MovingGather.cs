using System.Numerics;
using System.Runtime.ExceptionServices;

namespace Sugarworks.Desktop.Rendering;

/// <summary>
/// Merges the frame's moving things on a worker thread, in shares the drawing thread takes in
/// turn: while it sends the scenery and then the first shares, the worker fills the next ones,
/// so the CPU merge costs the frame little beyond the first share. The scene holds still while a
/// frame is drawn, and filling a share reads it without writing. On a single core the shares are
/// filled on the drawing thread as they are asked for.
/// </summary>
public sealed class MovingGather : IDisposable
{
    public const int Shares = 3;

    readonly GatherSlice[] shares;
    readonly ManualResetEventSlim[] done;
    readonly ManualResetEventSlim start = new(false);
    readonly Thread? worker;
    volatile bool stopping;
    ExceptionDispatchInfo? failure;
    int filledInline;
    bool begun;

    // This frame's inputs, written before the worker is started.
    List<RenderItem> moving = new();
    List<RenderItem> fixedOnes = new();
    Platform.Frustum frustum;
    Vector3 eye;
    float pixelsPerUnit;
    PixelCentres centres;

    public MovingGather(SurfaceGroups surfaces, Func<Platform.MeshShape, MeshDetail, MeshData> shapeData, MeshData shadowShape, bool useWorker)
    {
        shares = new GatherSlice[Shares];
        done = new ManualResetEventSlim[Shares];
        for (int i = 0; i < Shares; i++)
        {
            shares[i] = new GatherSlice(surfaces, shapeData, shadowShape);
            done[i] = new ManualResetEventSlim(false);
        }
        if (!useWorker) return;
        worker = new Thread(Work) { IsBackground = true, Name = "merge moving things" };
        worker.Start();
    }

    /// <summary>Whether the shares are filled on a thread of their own.</summary>
    public bool Threaded => worker != null;

    /// <summary>Frames the worker merged, and what it allocated in them after its first <see cref="Platform.RunMeter.WarmupFrames"/>: the host thread's count does not see it.</summary>
    public long WorkerFrames => Volatile.Read(ref workerFrames);
    public long WorkerSteadyBytes => Volatile.Read(ref workerSteadyBytes);
    long workerFrames, workerSteadyBytes;

    /// <summary>
    /// Starts merging <paramref name="moving"/> (and the blob shadows of <paramref name="fixedOnes"/>)
    /// for a frame seen from <paramref name="eye"/>. Every share must be taken with
    /// <see cref="Take"/> before the scene changes or the next frame begins.
    /// </summary>
    public void Begin(List<RenderItem> moving, List<RenderItem> fixedOnes, in Platform.Frustum frustum, Vector3 eye, float pixelsPerUnit, in PixelCentres centres = default)
    {
        // A frame cut short (a fault while drawing) may have left the worker busy with its shares.
        if (worker != null && begun) done[Shares - 1].Wait();
        begun = true;
        failure = null;
        this.moving = moving;
        this.fixedOnes = fixedOnes;
        this.frustum = frustum;
        this.eye = eye;
        this.pixelsPerUnit = pixelsPerUnit;
        this.centres = centres;
        filledInline = 0;
        for (int i = 0; i < Shares; i++) done[i].Reset();
        if (worker != null) start.Set();
    }

    /// <summary>Share <paramref name="index"/>, once it is full; a fault on the worker is thrown here.</summary>
    public GatherSlice Take(int index)
    {
        if (worker == null)
        {
            while (filledInline <= index) Fill(filledInline++);
            return shares[index];
        }
        done[index].Wait();
        failure?.Throw();
        return shares[index];
    }

    void Work()
    {
        while (true)
        {
            start.Wait();
            start.Reset();
            if (stopping) return;
            long before = GC.GetAllocatedBytesForCurrentThread();
            try
            {
                for (int i = 0; i < Shares; i++)
                {
                    Fill(i);
                    // Counted before the last share is handed over, so a reader after the frame sees it.
                    if (i == Shares - 1) CountFrame(before);
                    done[i].Set();
                }
            }
            catch (Exception e)
            {
                failure = ExceptionDispatchInfo.Capture(e);
                for (int i = 0; i < Shares; i++) done[i].Set();
            }
        }
    }

    void CountFrame(long before)
    {
        if (workerFrames >= Platform.RunMeter.WarmupFrames) Volatile.Write(ref workerSteadyBytes, workerSteadyBytes + GC.GetAllocatedBytesForCurrentThread() - before);
        Volatile.Write(ref workerFrames, workerFrames + 1);
    }

    void Fill(int index)
    {
        var share = shares[index];
        share.Clear();
        int from = moving.Count * index / Shares, to = moving.Count * (index + 1) / Shares;
        for (int i = from; i < to; i++) share.Add(moving[i], frustum, eye, pixelsPerUnit, centres);
        if (index != Shares - 1) return;
        // Scenery is merged once, elsewhere; only its shadows are laid each frame.
        for (int i = 0; i < fixedOnes.Count; i++)
        {
            var (r, world) = fixedOnes[i];
            if (r.BlobShadow) share.AddShadow(r.Model!.LocalBounds.Transformed(world), frustum, eye);
        }
    }

    /// <summary>Sets aside surfaces long unused in every share.</summary>
    public void DropIdle(int idleLimit)
    {
        for (int i = 0; i < Shares; i++) shares[i].DropIdle(idleLimit);
    }

    public void Dispose()
    {
        stopping = true;
        start.Set();
        worker?.Join();
        foreach (var s in shares) s.Dispose();
        foreach (var d in done) d.Dispose();
        start.Dispose();
    }
}
