using System.Collections.Concurrent;
using HeapHustle.Platform;

namespace HeapHustle.Online.Desktop;

/// <summary>
/// Carries the answers of the desktop game services to the main thread. Slow work (a cloud folder may be a
/// network mount) runs on the thread pool; its answer waits here and is handed out by a scene object's
/// per-frame hook, so the game's code sees every answer between frames, as it would from a phone service.
/// </summary>
internal static class ServiceAnswers
{
    static readonly ConcurrentQueue<(int generation, Action answer)> queue = new();
    static int generation;
    static int outstanding;
    static ServiceAnswersHost? host;

    /// <summary>Runs the work at once on the calling thread (tests: one frame per answer, no threads).</summary>
    internal static bool RunWorkInline;

    /// <summary>Requests whose answer has not been handed out yet.</summary>
    internal static int Outstanding => Volatile.Read(ref outstanding);

    /// <summary>Runs <paramref name="work"/> off the frame loop and hands its result to <paramref name="answer"/> on the main thread.</summary>
    public static void Run<T>(Func<T> work, Action<T> answer)
    {
        EnsureHost();
        int gen = generation;
        Interlocked.Increment(ref outstanding);
        // Headless runs are repeatable to the frame: the work is done at once and answered next frame.
        if (RunWorkInline || Application.IsHeadless) Execute(gen, work, answer);
        else Task.Run(() => Execute(gen, work, answer));
    }

    static void Execute<T>(int gen, Func<T> work, Action<T> answer)
    {
        T result;
        try { result = work(); }
        catch (Exception e)
        {
            // Logged on the main thread like every other answer; the request simply gets none.
            queue.Enqueue((gen, () => Log.Exception(e, "[GameServices] request failed")));
            return;
        }
        queue.Enqueue((gen, () => answer(result)));
    }

    /// <summary>Hands <paramref name="answer"/> out in the next frame.</summary>
    public static void Post(Action answer) => Run(static () => 0, _ => answer());

    internal static void Pump()
    {
        // Only what was waiting when the frame began: an answer that starts the next request is answered next frame.
        for (int n = queue.Count; n > 0 && queue.TryDequeue(out var item); n--)
        {
            Interlocked.Decrement(ref outstanding);
            // Answers to requests of a program run that has ended (tests) are dropped.
            if (item.generation != generation) continue;
            try { item.answer(); }
            catch (Exception e) { Log.Exception(e, "[GameServices] answer"); }
        }
    }

    static void EnsureHost()
    {
        if (!Runtime.HasCurrent) return;
        if (host.Alive() && host!.GameObject.Runtime == Runtime.Current) return;
        var go = new GameObject("GameServices");
        go.DontDestroyOnLoad();
        host = go.AddComponent<ServiceAnswersHost>();
    }

    internal static void Reset()
    {
        generation++;
        while (queue.TryDequeue(out _)) { }
        Volatile.Write(ref outstanding, 0);
        host = null;
        RunWorkInline = false;
    }
}

/// <summary>The per-frame hook that hands out the game services' answers.</summary>
internal sealed class ServiceAnswersHost : Component
{
    protected internal override void Update() => ServiceAnswers.Pump();
}
