namespace Tolva.Engine;

/// <summary>Writes files on one background thread, so that a save costs the frame only the building
/// of its bytes. Each file is written whole through a temporary file and a rename (see
/// <see cref="DataFolder.WriteAllBytesAtomic"/>): a kill at any moment leaves the old file or the new
/// one. Writes land in the order they were asked for; a write still waiting for a file gives its place
/// to a newer one for the same file, which then lands after everything asked for before it. Whoever
/// reads a file it may have asked to write calls <see cref="WaitFor"/> first; once disposed (at
/// shutdown, after every waiting write has landed) it writes at once on the caller's thread.</summary>
public sealed class FileWriter : IDisposable
{
    sealed class Job(string path, Func<byte[]> contents, bool durable)
    {
        public readonly string Path = path;
        public readonly Func<byte[]> Contents = contents;
        public bool Durable = durable;
        // Shared with the writes this one took the place of: they are done when it is.
        public TaskCompletionSource<bool> Done = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }

    readonly object gate = new();
    readonly LinkedList<Job> queue = new();
    readonly Dictionary<string, LinkedListNode<Job>> waiting = new(StringComparer.Ordinal);
    Job? writing;
    Thread? thread;
    bool stopped;
    int holds;
    long holdUntil;

    /// <summary>Writes that reached the file system (a write whose place a newer one took never does).</summary>
    public int Landed => Volatile.Read(ref landed);
    int landed;

    /// <summary>Called on the writer's thread with each path written, in order (for tests).</summary>
    internal Action<string>? OnLanded;

    /// <summary>Writes asked for that have not landed yet (the one being written included).</summary>
    public int Pending
    {
        get { lock (gate) return queue.Count + (writing != null ? 1 : 0); }
    }

    /// <summary>Asks for path to hold text (UTF-8, no byte-order mark).</summary>
    public Task<bool> WriteText(string path, string text, bool durable = false) =>
        Write(path, new System.Text.UTF8Encoding(false).GetBytes(text), durable);

    /// <summary>Asks for path to hold bytes, which the caller must not change afterwards. The task
    /// ends true once they (or a newer write of the same file) are in place, false when that write
    /// failed (it is logged). With durable the file is on the disk, not only in the system's cache.</summary>
    public Task<bool> Write(string path, byte[] bytes, bool durable = false) => Write(path, () => bytes, durable);

    /// <summary>As <see cref="Write(string, byte[], bool)"/>, with the bytes made on the writer's
    /// thread (from a snapshot the caller no longer changes), so that the frame does not pay for the
    /// formatting either; a write whose place a newer one takes never makes its bytes.</summary>
    public Task<bool> Write(string path, Func<byte[]> contents, bool durable = false)
    {
        var full = Path.GetFullPath(path);
        lock (gate)
        {
            if (!stopped)
            {
                var job = new Job(full, contents, durable);
                if (waiting.Remove(full, out var older))
                {
                    queue.Remove(older);
                    job.Durable |= older.Value.Durable;
                    job.Done = older.Value.Done;
                }
                waiting[full] = queue.AddLast(job);
                if (thread == null)
                {
                    thread = new Thread(Run) { IsBackground = true, Name = "file writer" };
                    thread.Start();
                }
                else Monitor.PulseAll(gate);
                return job.Done.Task;
            }
        }
        return Task.FromResult(WriteNow(full, contents, durable));
    }

    /// <summary>Returns once every write asked for path so far has landed; false when the last one failed.</summary>
    public bool WaitFor(string path)
    {
        var full = Path.GetFullPath(path);
        Task<bool>? last = null;
        lock (gate)
        {
            if (waiting.TryGetValue(full, out var node)) last = node.Value.Done.Task;
            else if (writing?.Path == full) last = writing.Done.Task;
        }
        return last == null || last.GetAwaiter().GetResult();
    }

    /// <summary>Returns once every write asked for so far has landed.</summary>
    public void WaitAll()
    {
        lock (gate)
        {
            while (queue.Count > 0 || writing != null) Monitor.Wait(gate);
        }
    }

    /// <summary>Lands every waiting write and stops the thread; later writes happen at once.</summary>
    public void Dispose()
    {
        Thread? t;
        lock (gate)
        {
            if (stopped) return;
            stopped = true;
            holds = 0;
            t = thread;
            Monitor.PulseAll(gate);
        }
        t?.Join();
    }

    /// <summary>Keeps the thread from starting another write until the result is disposed, or for ten
    /// seconds at most (tests use it to look at the moment between asking for a write and its
    /// landing; the limit turns a caller that waits for a held write into a failure, not a hang).</summary>
    internal IDisposable Hold()
    {
        lock (gate)
        {
            holds++;
            holdUntil = Environment.TickCount64 + 10_000;
        }
        return new Release(this);
    }

    // The wait of the thread while a hold keeps it: 0 when it may go on.
    int HeldFor()
    {
        if (holds == 0 || stopped) return 0;
        long left = holdUntil - Environment.TickCount64;
        return left > 0 ? (int)left : 0;
    }

    sealed class Release(FileWriter owner) : IDisposable
    {
        bool done;
        public void Dispose()
        {
            if (done) return;
            done = true;
            lock (owner.gate)
            {
                if (owner.holds > 0) owner.holds--;
                Monitor.PulseAll(owner.gate);
            }
        }
    }

    void Run()
    {
        while (true)
        {
            Job job;
            lock (gate)
            {
                while (true)
                {
                    if (queue.Count == 0)
                    {
                        if (stopped) return;
                        Monitor.Wait(gate);
                        continue;
                    }
                    int held = HeldFor();
                    if (held == 0) break;
                    Monitor.Wait(gate, held);
                }
                job = queue.First!.Value;
                queue.RemoveFirst();
                waiting.Remove(job.Path);
                writing = job;
            }
            bool ok = WriteNow(job.Path, job.Contents, job.Durable);
            if (ok)
            {
                Interlocked.Increment(ref landed);
                OnLanded?.Invoke(job.Path);
            }
            // Settled before it stops counting as under way, so whoever WaitAll wakes sees the outcome.
            job.Done.TrySetResult(ok);
            lock (gate)
            {
                writing = null;
                Monitor.PulseAll(gate);
            }
        }
    }

    internal static bool WriteNow(string path, Func<byte[]> contents, bool durable)
    {
        try
        {
            DataFolder.WriteAllBytesAtomic(path, contents(), durable);
            return true;
        }
        catch (Exception e)
        {
            // Whatever goes wrong is the one write's failure: the thread must go on with the others.
            Log.Error($"could not write {path}: {e.Message}");
            return false;
        }
    }
}
