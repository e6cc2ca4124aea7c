using Pathfire.Engine.Time;

namespace Pathfire.Engine.Scenes;

/// <summary>
/// Runs timed sequences and delayed calls on the main thread, in the frame's sequence stage. A wait never
/// ends in the frame it began; after that it ends in the first frame whose clock has reached its end.
/// Delayed calls run whatever the state of their owner, until the owner is destroyed; sequences stop when
/// their owner is disabled, deactivated or destroyed.
/// </summary>
public sealed class Scheduler
{
    // Frame times are sums of fractions such as 1/60; without a tolerance a wait of 0.5 s could end a frame late.
    const double Tolerance = 1e-6;

    struct DelayedCall
    {
        public Component? Owner;
        public long Frame;
        public long Order;
        public Action? Action;
        public Action<object?>? StateAction;
        public object? State;
        public bool Pending;
    }

    readonly Clock clock;
    // Sized for a level's worth of pooled timers, so that they do not grow during play: every bullet handed out waits
    // 5 s for its timer, so a fight with a hundred shots a second keeps five hundred calls pending.
    const int CallCapacity = 1024;
    readonly List<Sequence> sequences = new(32);
    readonly Stack<Sequence> spareSequences = new(16);
    // Delayed calls live in slots; the queue holds the slots by when they are due, so a frame looks only at the calls
    // that are due rather than at every one waiting. Calls due in the same frame still run in the order they were made.
    DelayedCall[] calls = new DelayedCall[CallCapacity];
    readonly Stack<int> freeSlots = new(CallCapacity);
    int usedSlots;
    int pendingCalls;
    long callsMade;
    readonly PriorityQueue<int, (double Due, long Order)> byDue = new(CallCapacity);
    readonly List<int> dueNow = new(64);
    readonly List<(int Slot, double Due)> notYet = new(16);
    readonly Comparison<int> byOrder;

    internal Scheduler(Clock clock)
    {
        this.clock = clock;
        byOrder = (a, b) => calls[a].Order.CompareTo(calls[b].Order);
    }

    /// <summary>Number of sequences and delayed calls that have not run out yet.</summary>
    public int PendingCount => sequences.Count + pendingCalls;

    internal Sequence Start(Component? owner, IEnumerator<Wait> routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return Begin(new Sequence(owner, routine));
    }

    /// <summary>As <see cref="Start"/> for a sequence nobody keeps a handle to; its bookkeeping is reused, so this allocates nothing.</summary>
    internal void Run(Component? owner, IEnumerator<Wait> routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (!spareSequences.TryPop(out var sequence))
        {
            Begin(new Sequence(owner, routine) { Reusable = true });
            return;
        }
        sequence.Owner = owner;
        sequence.Routine = routine;
        sequence.IsRunning = true;
        Begin(sequence);
    }

    Sequence Begin(Sequence sequence)
    {
        sequences.Add(sequence);
        if (sequence.Owner != null) sequence.Owner.RunningSequences++;
        Advance(sequence);
        return sequence;
    }

    /// <summary>A call after <paramref name="seconds"/> of game time.</summary>
    internal void After(Component? owner, double seconds, Action? action, Action<object?>? stateAction, object? state)
    {
        if (!(seconds >= 0) || !double.IsFinite(seconds))
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "a delay must be a finite number of seconds of at least 0");
        int slot = TakeSlot();
        calls[slot] = new DelayedCall
        {
            Owner = owner,
            Frame = clock.FrameCount,
            Order = callsMade++,
            Action = action,
            StateAction = stateAction,
            State = state,
            Pending = true,
        };
        byDue.Enqueue(slot, (clock.TimeExact + seconds, calls[slot].Order));
        pendingCalls++;
        if (owner != null) owner.PendingCalls++;
    }

    int TakeSlot()
    {
        if (freeSlots.TryPop(out int slot)) return slot;
        if (usedSlots == calls.Length) Array.Resize(ref calls, calls.Length * 2);
        return usedSlots++;
    }

    /// <summary>Takes a call off the pending ones; its slot is free again once the queue has let go of it.</summary>
    void Settle(ref DelayedCall call)
    {
        call.Pending = false;
        pendingCalls--;
        if (call.Owner != null) call.Owner.PendingCalls--;
    }

    internal void Stop(Sequence sequence)
    {
        if (!sequence.IsRunning) return;
        sequence.IsRunning = false;
        if (sequence.Owner != null) sequence.Owner.RunningSequences--;
    }

    internal void StopAll(Component owner)
    {
        if (owner.RunningSequences == 0) return;
        foreach (var sequence in sequences)
            if (sequence.Owner == owner) Stop(sequence);
    }

    internal void CancelCalls(Component owner)
    {
        for (int i = 0; i < usedSlots && owner.PendingCalls > 0; i++)
            if (calls[i].Pending && calls[i].Owner == owner) Settle(ref calls[i]);
    }

    /// <summary>The frame's sequence stage: delayed calls that are due, then sequences whose wait has ended.</summary>
    internal void RunDue()
    {
        long frame = clock.FrameCount;
        dueNow.Clear();
        notYet.Clear();
        while (byDue.TryPeek(out int slot, out var key) && IsDue(false, key.Due))
        {
            byDue.Dequeue();
            if (!calls[slot].Pending) Free(slot);
            else if (calls[slot].Frame >= frame) notYet.Add((slot, key.Due));
            else dueNow.Add(slot);
        }
        foreach (var (slot, due) in notYet) byDue.Enqueue(slot, (due, calls[slot].Order));
        dueNow.Sort(byOrder);
        for (int i = 0; i < dueNow.Count; i++)
        {
            int slot = dueNow[i];
            if (!calls[slot].Pending)
            {
                Free(slot);
                continue;
            }
            var call = calls[slot];
            Settle(ref calls[slot]);
            Free(slot);
            if (call.Action != null) call.Action();
            else call.StateAction!(call.State);
        }

        int sequenceCount = sequences.Count;
        for (int i = 0; i < sequenceCount; i++)
        {
            var sequence = sequences[i];
            if (!sequence.IsRunning || sequence.WaitBeganInFrame >= frame) continue;
            bool due = sequence.WaitKind switch
            {
                Wait.Kind.GameSeconds => IsDue(false, sequence.ResumeAt),
                Wait.Kind.RealSeconds => IsDue(true, sequence.ResumeAt),
                _ => true,
            };
            if (due) Advance(sequence);
        }
        RemoveEnded();
    }

    void RemoveEnded()
    {
        int kept = 0;
        for (int i = 0; i < sequences.Count; i++)
        {
            var sequence = sequences[i];
            if (sequence.IsRunning) sequences[kept++] = sequence;
            else if (sequence.Reusable) Retire(sequence);
        }
        sequences.RemoveRange(kept, sequences.Count - kept);
    }

    void Retire(Sequence sequence)
    {
        sequence.Owner = null;
        sequence.Routine = null!;
        spareSequences.Push(sequence);
    }

    void Free(int slot)
    {
        calls[slot] = default;
        freeSlots.Push(slot);
    }

    bool IsDue(bool realTime, double due) => (realTime ? clock.RealTimeExact : clock.TimeExact) + Tolerance >= due;

    void Advance(Sequence sequence)
    {
        if (!sequence.Routine.MoveNext())
        {
            Stop(sequence);
            return;
        }
        if (!sequence.IsRunning) return; // the step stopped its own sequence
        var wait = sequence.Routine.Current;
        sequence.WaitKind = wait.WaitKind;
        sequence.WaitBeganInFrame = clock.FrameCount;
        sequence.ResumeAt = wait.WaitKind switch
        {
            Wait.Kind.GameSeconds => clock.TimeExact + wait.Duration,
            Wait.Kind.RealSeconds => clock.RealTimeExact + wait.Duration,
            _ => 0,
        };
    }
}
