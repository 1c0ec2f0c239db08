/*
 * Runs a state machine whose states each play an animation clip on an object and its children.
 * Once a frame AnimatorSystem calls Step on the active animators; Step takes at most one trigger
 * transition, advances the time, fires the clip events passed, writes the sampled values, then
 * follows any exit transitions that are due. State changes all go through Enter, which also tells
 * the hooks and raises a counter. Event handlers and hooks may call back into the animator, so the
 * event code compares that counter to notice when the state it was working on has been left.
 */
using System.Reflection;

namespace Engine.Animation;

/// <summary>What an animator is playing.</summary>
public readonly record struct AnimatorStateInfo(string Name, float NormalizedTime, float Length, float Speed, bool Loop)
{
    public bool IsName(string name) => Name == name;
}

/// <summary>
/// Plays named states, each a clip, on its object. Triggers move between states; a state can also
/// move on by itself once its normalised time reaches an exit time. Normalised time keeps growing
/// past 1 (1.5 = halfway through the second loop; a finished clip that does not loop holds its
/// last frame and reports 1 or more).
/// </summary>
public sealed class Animator : Component
{
    sealed class State(string name, AnimationClip clip, float speed)
    {
        public string Name { get; } = name;
        public AnimationClip Clip { get; } = clip;
        public float Speed { get; } = speed;
    }

    /// <summary>
    /// A null Trigger marks an exit transition, the one kind that reads ExitTime; a null From
    /// matches any state.
    /// </summary>
    sealed record Transition(string? From, string? Trigger, string To, float ExitTime);

    readonly Dictionary<string, State> states = new(StringComparer.Ordinal);
    readonly List<Transition> transitions = new();
    readonly HashSet<string> triggers = new(StringComparer.Ordinal);
    readonly List<(string State, StateMachineBehaviour Hook)> behaviours = new();
    State? current;
    /// <summary>
    /// Clip seconds since the state began, not wrapped at the loop, so the loop count and exit
    /// times past 1 can be worked out from it.
    /// </summary>
    double time;
    /// <summary>
    /// Makes the next event pass include its starting time, so an event at 0 fires on entry.
    /// </summary>
    bool justEntered;
    /// <summary>
    /// Goes up on each Enter. Comparing states instead would miss an event that restarts the state
    /// already playing.
    /// </summary>
    int entered;

    /// <summary>Multiplies every state's speed.</summary>
    public float Speed { get; set; } = 1f;
    /// <summary>The state entered when the animator first runs: the first one added unless set.</summary>
    public string? DefaultState { get; set; }

    public Animator AddState(string name, AnimationClip clip, float speed = 1f)
    {
        // Adding a name again replaces the state for later entries; if the old one is playing, it
        // plays on with its old clip and speed.
        states[name] = new State(name, clip, speed);
        DefaultState ??= name;
        return this;
    }

    public bool HasState(string name) => states.ContainsKey(name);

    /// <summary>Attaches <paramref name="hook"/> to the state <paramref name="stateName"/>.</summary>
    public Animator AddBehaviour(string stateName, StateMachineBehaviour hook)
    {
        behaviours.Add((stateName, hook));
        return this;
    }

    /// <summary>The first hook of type <typeparamref name="T"/> attached to any state, or none.</summary>
    public T? GetBehaviour<T>() where T : StateMachineBehaviour =>
        behaviours.Select(b => b.Hook).OfType<T>().FirstOrDefault();

    /// <summary>On <paramref name="trigger"/>, from <paramref name="from"/> (null: from any state) to <paramref name="to"/>.</summary>
    public Animator AddTransition(string? from, string trigger, string to)
    {
        transitions.Add(new Transition(from, trigger, to, 0f));
        return this;
    }

    /// <summary>Once <paramref name="from"/> reaches <paramref name="exitTime"/> (normalised), on to <paramref name="to"/>.</summary>
    public Animator AddExitTransition(string from, string to, float exitTime = 1f)
    {
        transitions.Add(new Transition(from, null, to, Math.Max(0f, exitTime)));
        return this;
    }

    /// <summary>Starts the state at once at <paramref name="normalizedTime"/>.</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        if (!states.TryGetValue(stateName, out var s))
        {
            EngineLog.Warning($"Animator on '{Name}' has no state '{stateName}'.");
            return;
        }
        Enter(s, normalizedTime);
    }

    /// <summary>Held until a transition uses it (or <see cref="ResetTrigger"/>).</summary>
    public void SetTrigger(string name) => triggers.Add(name);
    public void ResetTrigger(string name) => triggers.Remove(name);

    public bool IsInState(string name) => current?.Name == name;

    public AnimatorStateInfo GetCurrentState()
    {
        if (current == null) return new AnimatorStateInfo("", 0f, 0f, 0f, false);
        float len = current.Clip.Length;
        // At 3 seconds into a 2-second clip this reports 1.5; a clip without length counts as
        // finished and reports 1.
        return new AnimatorStateInfo(current.Name, len > 0 ? (float)(time / len) : 1f, len, current.Speed, current.Clip.Loop);
    }

    void Enter(State s, float normalizedTime)
    {
        var left = current;
        // Taken before current and time change, so the exit hooks are told where the old state
        // stopped.
        var leftInfo = GetCurrentState();
        current = s;
        time = normalizedTime * s.Clip.Length;
        justEntered = true;
        entered++;
        if (behaviours.Count == 0) return;
        if (left != null) Notify(left.Name, leftInfo, exit: true);
        Notify(s.Name, GetCurrentState(), exit: false);
    }

    void Notify(string stateName, AnimatorStateInfo info, bool exit)
    {
        // Walks a copy, so a hook may attach further hooks while it is being called.
        foreach (var (state, hook) in behaviours.ToArray())
        {
            if (state != stateName) continue;
            try
            {
                if (exit) hook.OnStateExit(this, info);
                else hook.OnStateEnter(this, info);
            }
            catch (Exception e) { EngineLog.Exception(e, this); }
        }
    }

    protected internal override void OnEnable()
    {
        // Only the first enable enters the default state. Disabling keeps the state and time, so
        // enabling again carries on from there.
        if (current == null && DefaultState != null && states.TryGetValue(DefaultState, out var s)) Enter(s, 0f);
        Runtime.Current.System<AnimatorSystem>().Add(this);
    }

    protected internal override void OnDisable() => Runtime.Current.System<AnimatorSystem>().Remove(this);

    internal void Step(float dt)
    {
        if (current == null) return;
        foreach (var t in transitions)
        {
            // Transitions are tried in the order they were added. A trigger is used up only when
            // its transition is taken; otherwise it stays set for a later step.
            if (t.Trigger == null || !triggers.Contains(t.Trigger)) continue;
            if (t.From != null && t.From != current.Name) continue;
            if (!states.TryGetValue(t.To, out var to)) continue;
            triggers.Remove(t.Trigger);
            Enter(to, 0f);
            // One trigger transition per step. Leaving the loop here also lets the hooks run by
            // Enter add transitions without breaking the enumeration.
            break;
        }

        var state = current;
        double prev = time;
        time += dt * Speed * state.Speed;
        // When an event changed the state or destroyed the animator, the old clip must not write
        // its values; a newly entered state is sampled in the next step.
        if (!FireEvents(state, prev, time) || !IsAlive) return;
        Sample(state, time);

        // Exit-time transitions, carrying the time left over into the next state.
        for (int guard = 0; guard < 8; guard++)
        {
            // The first exit transition added for the state is the one considered. The limit of
            // eight passes stops states of no length that lead to each other from looping forever.
            var exit = transitions.FirstOrDefault(t => t.Trigger == null && t.From == current!.Name);
            if (exit == null || !states.TryGetValue(exit.To, out var next)) break;
            float len = current!.Clip.Length;
            double at = exit.ExitTime * len;
            if (time < at - 1e-6) break;
            double over = Math.Max(0, time - at);
            float fromSpeed = current.Speed;
            Enter(next, 0f);
            // The excess is in clip seconds at the old speed, so it is converted to the new one:
            // 0.2 left over at speed 2 is 0.1 real seconds, or 0.05 in a state of speed 0.5. A
            // stopped state has no rate to convert by, and the next one starts at 0.
            if (fromSpeed > 1e-6f) time = over * next.Speed / fromSpeed;
            if (!FireEvents(next, 0, time) || !IsAlive) return;
            Sample(next, time);
        }
    }

    void Sample(State s, double t)
    {
        float len = s.Clip.Length;
        // Floor also wraps negative times when playing backwards: -0.5 in a 2-second loop becomes
        // 1.5.
        float local = len <= 0 ? 0f : s.Clip.Loop ? (float)(t - Math.Floor(t / len) * len) : (float)Math.Clamp(t, 0, len);
        foreach (var ch in s.Clip.Channels)
        {
            // Looked up at each sample, so children may come and go; a path that leads nowhere is
            // skipped.
            var target = ch.Path.Length == 0 ? Object : Transform.Find(ch.Path)?.Object;
            if (target == null || !target.IsAlive) continue;
            try { ch.Apply(target, local); }
            catch (Exception e) { EngineLog.Exception(e, this); }
        }
    }

    /// <summary>Fires the events between two times; false when an event changed the state.</summary>
    bool FireEvents(State s, double from, double to)
    {
        var events = s.Clip.Events;
        // Read and cleared before any return, so it counts for one pass only.
        bool inclusive = justEntered;
        justEntered = false;
        // Time that runs backwards fires nothing.
        if (events.Count == 0 || to < from) return true;
        int mark = entered;
        float len = s.Clip.Length;
        if (!s.Clip.Loop || len <= 0)
        {
            // For a length of 1, a step from 0.9 to 1.1 becomes 0.9 to 1 and fires an event at 1.
            // Later steps run from 1 to 1, and the exclusive start keeps it from firing again.
            if (len > 0) { from = Math.Min(from, len); to = Math.Min(to, len); }
            return FireRange(events, from, to, inclusive, mark);
        }
        // Splits the step at loop ends. With a length of 2, going from 1.9 to 2.3 checks 1.9 to 2
        // in loop 0, then 0 to 0.3 in loop 1, start included.
        long first = (long)Math.Floor(from / len), last = (long)Math.Floor(to / len);
        // After a huge step only the last 101 loops fire, which bounds the work.
        if (last - first > 100) first = last - 100;
        for (long k = first; k <= last; k++)
        {
            double a = k == first ? from - k * len : 0;
            double b = k == last ? to - k * len : len;
            if (!FireRange(events, a, b, k == first ? inclusive : true, mark)) return false;
        }
        return true;
    }

    bool FireRange(IReadOnlyList<AnimationEvent> events, double from, double to, bool inclusive, int mark)
    {
        foreach (var e in events)
        {
            // An event exactly on a step's end fires in that step; the next step starts at the
            // same time and leaves it out.
            bool after = inclusive ? e.Time >= from - 1e-6 : e.Time > from + 1e-6;
            if (!after || e.Time > to + 1e-6) continue;
            Dispatch(e);
            if (entered != mark || !IsAlive) return false;
        }
        return true;
    }

    /// <summary>
    /// Shared by all animators. A null result is stored too, so a type without the method is
    /// searched once.
    /// </summary>
    static readonly Dictionary<(Type, string, Type?), MethodInfo?> methodCache = new();

    void Dispatch(AnimationEvent e)
    {
        bool received = false;
        // A copy, since a handler may add or remove components; one destroyed by an earlier
        // handler is skipped below.
        foreach (var c in Object.Components.ToArray())
        {
            if (!c.IsAlive) continue;
            var m = FindMethod(c.GetType(), e.Function, e.Argument?.GetType());
            if (m == null) continue;
            received = true;
            try { m.Invoke(c, m.GetParameters().Length == 0 ? null : new[] { e.Argument }); }
            catch (TargetInvocationException ex) { EngineLog.Exception(ex.InnerException ?? ex, c); }
        }
        if (!received) EngineLog.Warning($"Animation event '{e.Function}' on '{Name}' has no receiver.");
    }

    static MethodInfo? FindMethod(Type type, string name, Type? argType)
    {
        lock (methodCache)
        {
            if (methodCache.TryGetValue((type, name, argType), out var hit)) return hit;
            const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
            MethodInfo? found = null;
            // Climbs from the component's own type because reflection does not list a base class's
            // private methods on the derived type. At each level an exact argument type wins over
            // a method without parameters, and the nearest level with either ends the search.
            for (var t = type; t != null && found == null; t = t.BaseType)
            {
                var candidates = t.GetMethods(Flags | BindingFlags.DeclaredOnly).Where(m => m.Name == name).ToList();
                found = (argType == null ? null : candidates.FirstOrDefault(m => m.GetParameters() is [var p] && p.ParameterType == argType))
                        ?? candidates.FirstOrDefault(m => m.GetParameters().Length == 0);
            }
            methodCache[(type, name, argType)] = found;
            return found;
        }
    }
}

/// <summary>Steps enabled animators once a frame with scaled time, after routines and tweens.</summary>
public sealed class AnimatorSystem : FrameSystem
{
    readonly List<Animator> animators = new();

    public override FramePhase Phase => FramePhase.AfterRoutines;
    public override int Order => 10;

    internal void Add(Animator a) { if (!animators.Contains(a)) animators.Add(a); }
    internal void Remove(Animator a) => animators.Remove(a);

    protected internal override void Step(Runtime runtime)
    {
        float dt = runtime.Time.FrameDelta;
        // Walks a copy, as a step can enable or disable animators; one switched off by an earlier
        // step is caught by the check below.
        foreach (var a in animators.ToArray())
        {
            if (!a.IsActiveAndEnabled) continue;
            try { a.Step(dt); }
            catch (Exception e) { EngineLog.Exception(e, a); }
        }
    }
}
