using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using Beatkeeper.Platform.SceneGraph;

namespace Beatkeeper.Platform.Time;

/// <summary>
/// Delayed calls (named per component, cancelled all at once) and timed routines of one scene.
/// Both run in the frame step after the updates; whatever is scheduled while they run waits for the next step.
/// </summary>
public sealed class Scheduler
{
    private static readonly ConcurrentDictionary<(Type, string), Action<Component>> MethodCache = new();
    private static readonly MethodInfo OpenCallOf = typeof(Scheduler).GetMethod(nameof(OpenCall), BindingFlags.NonPublic | BindingFlags.Static)!;

    // A wait that ends within this of its due time counts as over (rounding of the frame deltas).
    private const double TimeTolerance = 1e-7;

    private readonly GameTime _time;
    // Pending calls in the order they come due (due time, then the order they were made in), so a frame step looks at
    // the calls that are due and no further. Calls made while the due ones run wait in _added until the pass is over.
    // A call's owner, name and action sit in _targets, at its slot: the ordered list holds no references, so putting a
    // call in its place moves plain values along the list (hundreds may be pending, and with references in them every
    // move also marked the collector's cards).
    private readonly List<DelayedCall> _calls = new();
    private CallTarget[] _targets = new CallTarget[16];
    private readonly Stack<int> _freeSlots = new();
    private int _usedSlots;
    private readonly List<DelayedCall> _added = new();
    private readonly List<DelayedCall> _survivors = new();
    private readonly List<Routine> _routines = new();
    private bool _hasCancelled;
    private Type? _lastType;
    private string? _lastName;
    private Action<Component>? _lastAction;
    // The methods found for this scene's calls, by component kind and name (the very string: names are written as
    // nameof, one string each), beside the shared table, which hashes the name's characters at every look-up. Only so
    // many are kept, so names made afresh for each call cannot grow it without end.
    private const int KeptMethods = 256;
    private readonly Dictionary<MethodKey, Action<Component>> _methods = new();

    // Calls before this index have run or moved: they are marked cancelled and dropped now and then, not at every frame
    // (dropping the front of the list moves all the rest).
    private int _head;
    private long _sequence;
    private bool _inPass;
    private int _fixedSteps;

    public Scheduler(GameTime time)
    {
        _time = time;
    }

    public int PendingCallCount => _calls.Count - _head + _added.Count;

    public int RoutineCount => _routines.Count;

    public void Invoke(Component owner, string methodName, float delay, float repeatRate = -1f)
    {
        // The same component kind asks for the same method again and again (every physics step, say): the last one
        // found is kept beside the shared table, which hashes the name at every look-up.
        var type = owner.GetType();
        Action<Component> action;
        if (ReferenceEquals(type, _lastType) && ReferenceEquals(methodName, _lastName))
        {
            action = _lastAction!;
        }
        else
        {
            var key = new MethodKey(type, methodName);
            if (!_methods.TryGetValue(key, out action!))
            {
                action = Resolve(type, methodName);
                if (_methods.Count < KeptMethods) _methods[key] = action;
            }

            _lastType = type;
            _lastName = methodName;
            _lastAction = action;
        }
        Add(new DelayedCall
        {
            Slot = Target(owner, methodName, action),
            Due = _time.Time + Math.Max(0f, delay),
            Repeat = repeatRate,
            NotBeforeFrame = _inPass ? _time.FrameCount + 1 : _time.FrameCount,
            Sequence = _sequence++,
        });
    }

    /// <summary>Schedules an engine-side action (a delayed destroy, say) on scaled time.</summary>
    internal void Schedule(Component? owner, Action<Component> action, float delay)
    {
        Add(new DelayedCall
        {
            Slot = Target(owner, "", action),
            Due = _time.Time + Math.Max(0f, delay),
            Repeat = -1f,
            NotBeforeFrame = _inPass ? _time.FrameCount + 1 : _time.FrameCount,
            Sequence = _sequence++,
        });
    }

    public void CancelInvokes(Component owner, string? methodName)
    {
        Cancel(_calls, owner, methodName);
        Cancel(_added, owner, methodName);
    }

    private void Cancel(List<DelayedCall> calls, Component owner, string? methodName)
    {
        for (int i = 0; i < calls.Count; i++)
        {
            var call = calls[i];
            if (call.Cancelled) continue;
            ref readonly var target = ref _targets[call.Slot];
            if (ReferenceEquals(target.Owner, owner) && target.Name.Length > 0 && (methodName is null || target.Name == methodName))
            {
                call.Cancelled = true;
                calls[i] = call;
                _hasCancelled = true;
            }
        }
    }

    public bool IsInvoking(Component owner, string methodName)
    {
        foreach (var call in _calls)
            if (!call.Cancelled && Names(call.Slot, owner, methodName)) return true;
        foreach (var call in _added)
            if (!call.Cancelled && Names(call.Slot, owner, methodName)) return true;
        return false;
    }

    private bool Names(int slot, Component owner, string methodName) =>
        ReferenceEquals(_targets[slot].Owner, owner) && _targets[slot].Name == methodName;

    // Keeps a call's owner, name and action in a free slot.
    private int Target(Component? owner, string name, Action<Component> action)
    {
        int slot;
        if (_freeSlots.Count > 0)
        {
            slot = _freeSlots.Pop();
        }
        else
        {
            if (_usedSlots == _targets.Length) Array.Resize(ref _targets, _targets.Length * 2);
            slot = _usedSlots++;
        }

        _targets[slot] = new CallTarget { Owner = owner, Name = name, Action = action };
        return slot;
    }

    // A call that will not run again lets go of its owner and action.
    private void Release(int slot)
    {
        _targets[slot] = default;
        _freeSlots.Push(slot);
    }

    public Routine StartRoutine(Component owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
        _routines.Add(routine);
        Advance(routine);
        return routine;
    }

    public void StopRoutine(Routine routine) => routine.IsDone = true;

    public void StopRoutines(Component owner)
    {
        foreach (var r in _routines)
            if (ReferenceEquals(r.Owner, owner)) r.IsDone = true;
    }

    /// <summary>Runs due delayed calls, then resumes routines whose waits are over.</summary>
    internal void RunDue()
    {
        _inPass = true;
        try
        {
            RunDueCalls();
            RunDueRoutines();
        }
        finally
        {
            _inPass = false;
            foreach (var call in _added)
            {
                if (!call.Cancelled) Insert(call);
                else Release(call.Slot);
            }

            _added.Clear();
        }
    }

    /// <summary>Resumes routines waiting for a physics step; called right after each step.</summary>
    internal void OnFixedStep()
    {
        _fixedSteps++;
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (!r.IsDone && r.Wait == Routine.WaitKind.FixedStep && _fixedSteps >= (int)r.WaitUntilTime) Advance(r);
        }

        _routines.RemoveAll(static r => r.IsDone);
    }

    private void RunDueCalls()
    {
        int frame = _time.FrameCount;
        double now = _time.Time;
        // The calls whose time has come lead the list, in the order they are to run.
        int due = _head;
        while (due < _calls.Count && _calls[due].Due <= now + TimeTolerance) due++;

        try
        {
            RunCalls(due, frame, now);
        }
        finally
        {
            Reorder(due);
        }
    }

    private void RunCalls(int due, int frame, double now)
    {
        for (int index = _head; index < due; index++)
        {
            var call = _calls[index];
            if (call.Cancelled || call.NotBeforeFrame > frame) continue;
            double dueAt = call.Due;
            var (owner, action) = (_targets[call.Slot].Owner, _targets[call.Slot].Action);
            if (owner is not null && owner.IsDestroyed)
            {
                call.Cancelled = true;
                _calls[index] = call;
                continue;
            }

            if (call.Repeat > 0f)
            {
                call.Due += call.Repeat;
                call.NotBeforeFrame = frame + 1;
            }
            else
            {
                call.Cancelled = true;
            }

            _calls[index] = call;
            _time.EventLateness = _time.ScaledToReal(Math.Max(0, now - dueAt));
            try
            {
                action(owner!);
            }
            finally
            {
                _time.EventLateness = 0;
            }
        }
    }

    // The due calls leave the front; those still pending (repeating, or held to a later frame) go back in order.
    private void Reorder(int due)
    {
        _survivors.Clear();
        var calls = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_calls);
        for (int index = _head; index < due; index++)
        {
            ref var call = ref calls[index];
            if (!call.Cancelled) _survivors.Add(call);
            else Release(call.Slot);
            call.Cancelled = true;
            call.Slot = -1;
        }

        _head = due;
        if (_hasCancelled)
        {
            DropCancelled();
            _hasCancelled = false;
            _head = 0;
        }
        else if (_head > 64 && _head * 2 > _calls.Count)
        {
            _calls.RemoveRange(0, _head);
            _head = 0;
        }

        foreach (var call in _survivors) Insert(call);
        _survivors.Clear();
    }

    // Drops every cancelled call from the list; those cancelled before they came due let go of their slots.
    private void DropCancelled()
    {
        var calls = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_calls);
        int kept = 0;
        for (int i = 0; i < calls.Length; i++)
        {
            var call = calls[i];
            if (!call.Cancelled) calls[kept++] = call;
            else if (call.Slot >= 0) Release(call.Slot);
        }

        _calls.RemoveRange(kept, calls.Length - kept);
    }

    private void Add(in DelayedCall call)
    {
        if (_inPass) _added.Add(call);
        else Insert(call);
    }

    // Puts a call in its place: after every call due before it or at the same time and made earlier. A due time that
    // is no number never comes, and goes last.
    private void Insert(in DelayedCall call)
    {
        double key = OrderKey(call.Due);
        var calls = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_calls);
        int lo = _head, hi = calls.Length;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            ref readonly var other = ref calls[mid];
            double otherKey = OrderKey(other.Due);
            if (otherKey < key || (otherKey == key && other.Sequence < call.Sequence)) lo = mid + 1;
            else hi = mid;
        }

        _calls.Insert(lo, call);
    }

    private static double OrderKey(double due) => double.IsNaN(due) ? double.PositiveInfinity : due;

    private void RunDueRoutines()
    {
        int count = _routines.Count;
        int frame = _time.FrameCount;
        for (int i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (r.IsDone || r.ResumeNotBeforeFrame > frame) continue;
            if (r.Owner.IsDestroyed)
            {
                r.IsDone = true;
                continue;
            }

            bool ready = r.Wait switch
            {
                Routine.WaitKind.NextFrame => true,
                Routine.WaitKind.ScaledTime => _time.Time + TimeTolerance >= r.WaitUntilTime,
                Routine.WaitKind.RealTime => _time.RealTime + TimeTolerance >= r.WaitUntilTime,
                Routine.WaitKind.Condition => r.Condition!(),
                _ => false,
            };
            if (!ready) continue;
            _time.EventLateness = r.Wait switch
            {
                Routine.WaitKind.ScaledTime => _time.ScaledToReal(Math.Max(0, _time.Time - r.WaitUntilTime)),
                Routine.WaitKind.RealTime => Math.Max(0, _time.RealTime - r.WaitUntilTime),
                _ => 0,
            };
            try
            {
                Advance(r);
            }
            finally
            {
                _time.EventLateness = 0;
            }
        }

        _routines.RemoveAll(static r => r.IsDone);
    }

    private void Advance(Routine r)
    {
        while (!r.IsDone)
        {
            if (r.Stack.Count == 0)
            {
                r.IsDone = true;
                return;
            }

            var top = r.Stack.Peek();
            if (!top.MoveNext())
            {
                r.Stack.Pop();
                continue;
            }

            if (r.IsDone) return;
            r.ResumeNotBeforeFrame = _time.FrameCount + 1;
            switch (top.Current)
            {
                case null:
                    r.Wait = Routine.WaitKind.NextFrame;
                    return;
                case WaitForSeconds w:
                    r.Wait = Routine.WaitKind.ScaledTime;
                    r.WaitUntilTime = _time.Time + w.Seconds;
                    return;
                case WaitForRealSeconds w:
                    r.Wait = Routine.WaitKind.RealTime;
                    r.WaitUntilTime = _time.RealTime + w.Seconds;
                    return;
                case WaitUntil w:
                    r.Wait = Routine.WaitKind.Condition;
                    r.Condition = w.Condition;
                    return;
                case WaitForFixedStep:
                    r.Wait = Routine.WaitKind.FixedStep;
                    r.WaitUntilTime = _fixedSteps + 1;
                    r.ResumeNotBeforeFrame = 0;
                    return;
                case Routine other:
                    r.Wait = Routine.WaitKind.Condition;
                    r.Condition = () => other.IsDone;
                    return;
                case IEnumerator nested:
                    r.Stack.Push(nested);
                    continue;
                default:
                    r.Wait = Routine.WaitKind.NextFrame;
                    return;
            }
        }
    }

    private static Action<Component> Resolve(Type type, string methodName) =>
        MethodCache.GetOrAdd((type, methodName), static key =>
        {
            var (t, name) = key;
            MethodInfo? method = null;
            for (var cur = t; cur is not null && method is null; cur = cur.BaseType)
                method = cur.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (method is null)
                throw new MissingMethodException($"{t.Name} has no parameterless method '{name}' to invoke.");
            // A delegate over the method itself: nothing is compiled at run time, which a first call in a frame would wait for.
            if (method.ReturnType != typeof(void)) return c => method.Invoke(c, BindingFlags.DoNotWrapExceptions, null, null, null);
            return (Action<Component>)OpenCallOf.MakeGenericMethod(method.DeclaringType!).Invoke(null, [method])!;
        });

    private static Action<Component> OpenCall<T>(MethodInfo method) where T : class
    {
        var call = method.CreateDelegate<Action<T>>();
        return c => call((T)(object)c);
    }

    // A component kind and a method name, compared as references.
    private readonly struct MethodKey(Type type, string name) : IEquatable<MethodKey>
    {
        private readonly Type _type = type;
        private readonly string _name = name;

        public bool Equals(MethodKey other) => ReferenceEquals(_type, other._type) && ReferenceEquals(_name, other._name);

        public override bool Equals(object? obj) => obj is MethodKey other && Equals(other);

        public override int GetHashCode() =>
            HashCode.Combine(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(_type), System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(_name));
    }

    private struct CallTarget
    {
        public Component? Owner;
        public string Name;
        public Action<Component> Action;
    }

    // A pending call's place in time; what it calls is at its slot of _targets (-1 once it has left the list for good).
    private struct DelayedCall
    {
        public int Slot;
        public double Due;
        public float Repeat;
        public int NotBeforeFrame;
        public long Sequence;
        public bool Cancelled;
    }
}
