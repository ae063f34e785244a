using System.Collections;
using System.Numerics;
using Beatkeeper.Platform.Audio;
using Beatkeeper.Platform.Input;
using Beatkeeper.Platform.Rendering;
using Beatkeeper.Platform.Logging;
using Beatkeeper.Platform.Physics;
using Beatkeeper.Platform.Time;
using Beatkeeper.Platform.Tweening;

namespace Beatkeeper.Platform.SceneGraph;

/// <summary>
/// Behaviour attached to a game object. The engine calls <see cref="Awake"/> once when the object is first
/// active in a loaded scene, <see cref="OnEnable"/> each time it becomes active and enabled, <see cref="Start"/>
/// once before its first update, then <see cref="Update"/>, <see cref="FixedUpdate"/> and
/// <see cref="LateUpdate"/>, and <see cref="OnDisable"/>/<see cref="OnDestroy"/> on the way out.
/// </summary>
public abstract class Component : EngineObject
{
    private GameObject? _gameObject;
    private bool _enabled = true;

    internal bool Awoken;
    internal bool EnableDelivered;
    internal bool Started;
    internal bool StartQueued;

    public GameObject GameObject
    {
        get
        {
            ThrowIfDestroyed();
            return _gameObject ?? ThrowDetached();
        }
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private GameObject ThrowDetached() => throw new InvalidOperationException($"{GetType().Name} is not attached to a game object.");

    public Transform Transform => GameObject.Transform;

    public string Name => GameObject.Name;

    /// <summary>The scene of the object, or null while it is a template.</summary>
    public Scene? Scene => _gameObject?.Scene;

    /// <summary>The engine running the scene. Only valid once the object is in a scene.</summary>
    public Engine Engine => Scene?.Engine ?? throw new InvalidOperationException($"{GetType().Name} on '{_gameObject?.Name}' is not in a scene.");

    public GameTime Time => Engine.Time;

    public InputState Input => Engine.Input;

    /// <summary>The engine's actions: what the game reads instead of keys and buttons.</summary>
    public ActionMap Actions => Engine.Actions;

    public Screen Screen => Engine.Screen;

    public Logger Log => Engine.Log;

    public AudioMixer Audio => Engine.Audio;

    public TweenRunner Tweens => SceneOrThrow.Tweens;

    public PhysicsWorld Physics => SceneOrThrow.Physics;

    private Scene SceneOrThrow => Scene ?? throw new InvalidOperationException($"{GetType().Name} on '{_gameObject?.Name}' is not in a scene.");

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_gameObject?.Scene is { IsLoaded: true } scene && _gameObject.ActiveInHierarchy && !IsDestroyed)
            {
                if (value) scene.EnableComponent(this);
                else scene.DisableComponent(this);
            }
        }
    }

    public bool IsActiveAndEnabled => _enabled && EnableDelivered && !IsDestroyed;

    internal void Attach(GameObject owner)
    {
        if (_gameObject is not null) throw new InvalidOperationException($"{GetType().Name} is already attached to '{_gameObject.Name}'.");
        _gameObject = owner;
    }

    internal GameObject? OwnerOrNull => _gameObject;

    // Lifecycle hooks.
    protected internal virtual void Awake() { }

    protected internal virtual void OnEnable() { }

    protected internal virtual void Start() { }

    protected internal virtual void Update() { }

    protected internal virtual void FixedUpdate() { }

    protected internal virtual void LateUpdate() { }

    protected internal virtual void OnDisable() { }

    protected internal virtual void OnDestroy() { }

    /// <summary>Raised on every component of both objects when a trigger contact begins.</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }

    // Finding.
    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public List<T> GetComponents<T>() where T : class => GameObject.GetComponents<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class => SceneOrThrow.FindObjectOfType<T>(includeInactive);

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class => SceneOrThrow.FindObjectsOfType<T>(includeInactive);

    // Creating and destroying.
    public GameObject Instantiate(GameObject template, Transform? parent = null) => SceneOrThrow.Instantiate(template, parent);

    public GameObject Instantiate(GameObject template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        SceneOrThrow.Instantiate(template, position, rotation, parent);

    public void Destroy(GameObject obj, float delay = 0f) => SceneOrThrow.Destroy(obj, delay);

    // Delayed calls and routines.

    /// <summary>Calls the parameterless method <paramref name="methodName"/> of this component after <paramref name="delay"/> seconds of scaled time.</summary>
    public void Invoke(string methodName, float delay) => SceneOrThrow.Scheduler.Invoke(this, methodName, delay);

    /// <summary>Calls <paramref name="methodName"/> after <paramref name="delay"/> seconds and then every <paramref name="repeatRate"/> seconds.</summary>
    public void InvokeRepeating(string methodName, float delay, float repeatRate) => SceneOrThrow.Scheduler.Invoke(this, methodName, delay, repeatRate);

    /// <summary>Cancels every pending delayed call of this component.</summary>
    public void CancelInvoke() => Scene?.Scheduler.CancelInvokes(this, null);

    public void CancelInvoke(string methodName) => Scene?.Scheduler.CancelInvokes(this, methodName);

    public bool IsInvoking(string methodName) => Scene?.Scheduler.IsInvoking(this, methodName) ?? false;

    /// <summary>Runs <paramref name="routine"/> now up to its first wait, then resumes it as its waits end.</summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        if (!GameObject.ActiveInHierarchy)
            throw new InvalidOperationException($"Cannot start a routine on inactive object '{GameObject.Name}'.");
        return SceneOrThrow.Scheduler.StartRoutine(this, routine);
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine is not null) Scene?.Scheduler.StopRoutine(routine);
    }

    public void StopAllRoutines() => Scene?.Scheduler.StopRoutines(this);

    internal override string DescribeForError() => $"{GetType().Name} on '{_gameObject?.Name}'";

    public override string ToString() => $"{_gameObject?.Name} ({GetType().Name})";
}
