namespace Beatkeeper.Platform.Input;

/// <summary>
/// Which controls each action listens to: several per action (keys, mouse buttons, gamepad buttons and
/// directions). A control that one action holds cannot be given to another action read at the same time
/// (<see cref="InputActions.Overlap"/>): the refusal names that action. <see cref="Changed"/> tells the
/// settings to store the bindings again.
/// </summary>
public sealed class InputBindings
{
    private readonly List<InputBinding>[] _byAction;

    public InputBindings()
    {
        _byAction = new List<InputBinding>[InputActions.All.Count];
        for (int i = 0; i < _byAction.Length; i++) _byAction[i] = new List<InputBinding>();
        SetDefaults();
    }

    /// <summary>Raised after every change (a binding added, removed, or a reset).</summary>
    public event Action? Changed;

    /// <summary>The bindings of a fresh install: the keys the game always had, the mouse, and a standard gamepad.</summary>
    public static IReadOnlyList<InputBinding> DefaultsFor(InputAction action) => action switch
    {
        InputAction.GoLeft => [Key(Input.Key.Left), Key(Input.Key.A), Dir(GamepadDirection.StickLeft), Dir(GamepadDirection.DPadLeft)],
        InputAction.GoRight => [Key(Input.Key.Right), Key(Input.Key.D), Dir(GamepadDirection.StickRight), Dir(GamepadDirection.DPadRight)],
        InputAction.GoUp => [Key(Input.Key.Up), Key(Input.Key.W), Dir(GamepadDirection.StickUp), Dir(GamepadDirection.DPadUp)],
        InputAction.GoUpLeft => [Key(Input.Key.Q), Dir(GamepadDirection.StickUpLeft), Dir(GamepadDirection.DPadUpLeft)],
        InputAction.GoUpRight => [Key(Input.Key.E), Dir(GamepadDirection.StickUpRight), Dir(GamepadDirection.DPadUpRight)],
        InputAction.GoMiddle => [Key(Input.Key.Down), Key(Input.Key.S), Dir(GamepadDirection.StickDown), Dir(GamepadDirection.DPadDown)],
        InputAction.Pause => [Key(Input.Key.Escape), Pad(GamepadButton.Start)],
        InputAction.Confirm => [Key(Input.Key.Enter), Key(Input.Key.KeypadEnter), Key(Input.Key.Space), Pad(GamepadButton.A)],
        InputAction.Back => [Key(Input.Key.Escape), Key(Input.Key.Backspace), Pad(GamepadButton.B)],
        InputAction.NavigateUp => [Key(Input.Key.Up), Pad(GamepadButton.DPadUp), Dir(GamepadDirection.StickUp)],
        InputAction.NavigateDown => [Key(Input.Key.Down), Pad(GamepadButton.DPadDown), Dir(GamepadDirection.StickDown)],
        InputAction.NavigateLeft => [Key(Input.Key.Left), Pad(GamepadButton.DPadLeft), Dir(GamepadDirection.StickLeft)],
        InputAction.NavigateRight => [Key(Input.Key.Right), Pad(GamepadButton.DPadRight), Dir(GamepadDirection.StickRight)],
        InputAction.NextTab => [Key(Input.Key.Tab), Key(Input.Key.PageDown), Pad(GamepadButton.RightBumper)],
        InputAction.PreviousTab => [Key(Input.Key.Tab, shift: true), Key(Input.Key.PageUp), Pad(GamepadButton.LeftBumper)],
        InputAction.FullScreen => [Key(Input.Key.F11)],
        InputAction.RestartSong => [Key(Input.Key.M)],
        InputAction.SpawnBall => [Key(Input.Key.Space)],
        InputAction.RecordBeat => [Key(Input.Key.R)],
        InputAction.ListBeatFiles => [Key(Input.Key.L)],
        _ => [],
    };

    /// <summary>The action's bindings, in the order they were given.</summary>
    public IReadOnlyList<InputBinding> For(InputAction action) => _byAction[Index(action)];

    /// <summary>The other action read together with <paramref name="action"/> that already holds <paramref name="binding"/>, if any.</summary>
    public InputAction? FindConflict(InputAction action, InputBinding binding)
    {
        foreach (var other in InputActions.All)
        {
            if (other != action && InputActions.Overlap(action, other) && _byAction[(int)other].Contains(binding)) return other;
        }

        return null;
    }

    /// <summary>
    /// Adds <paramref name="binding"/> to <paramref name="action"/>, or refuses with a message naming the
    /// action that already uses it ("Esc is already used by Pause"). Adding a binding the action has is a no-op.
    /// </summary>
    public bool TryAdd(InputAction action, InputBinding binding, out string? refusal)
    {
        if (!Check(action, binding, out refusal)) return false;
        var list = _byAction[(int)action];
        if (list.Contains(binding)) return true;
        list.Add(binding);
        Changed?.Invoke();
        return true;
    }

    /// <summary>Puts <paramref name="binding"/> in place of <paramref name="old"/> (or adds it when the action lacks <paramref name="old"/>), with the refusal of <see cref="TryAdd"/>.</summary>
    public bool TryReplace(InputAction action, InputBinding old, InputBinding binding, out string? refusal)
    {
        if (!Check(action, binding, out refusal)) return false;
        var list = _byAction[(int)action];
        int at = list.IndexOf(old);
        if (list.Contains(binding))
        {
            if (at >= 0 && old != binding) list.RemoveAt(at);
        }
        else if (at >= 0) list[at] = binding;
        else list.Add(binding);
        Changed?.Invoke();
        return true;
    }

    public bool Remove(InputAction action, InputBinding binding)
    {
        if (!_byAction[Index(action)].Remove(binding)) return false;
        Changed?.Invoke();
        return true;
    }

    /// <summary>Every action back to its default bindings.</summary>
    public void ResetToDefaults()
    {
        SetDefaults();
        Changed?.Invoke();
    }

    /// <summary>One action back to its defaults; refused (naming the action) when another action now holds one of them.</summary>
    public bool TryResetToDefaults(InputAction action, out string? refusal)
    {
        foreach (var binding in DefaultsFor(action))
        {
            if (!Check(action, binding, out refusal)) return false;
        }

        var list = _byAction[Index(action)];
        list.Clear();
        list.AddRange(DefaultsFor(action));
        refusal = null;
        Changed?.Invoke();
        return true;
    }

    /// <summary>Every action's bindings as the settings store them: action name to binding texts.</summary>
    public Dictionary<string, string[]> ToDocument()
    {
        var document = new Dictionary<string, string[]>(StringComparer.Ordinal);
        foreach (var action in InputActions.All) document[action.ToString()] = _byAction[(int)action].Select(b => b.ToString()).ToArray();
        return document;
    }

    /// <summary>
    /// Takes the bindings of a stored document. Actions it does not name keep their defaults; unknown
    /// actions and unreadable or conflicting bindings are skipped, each named in <paramref name="problems"/>.
    /// </summary>
    public void Load(IReadOnlyDictionary<string, string[]?> document, List<string> problems)
    {
        ArgumentNullException.ThrowIfNull(document);
        ArgumentNullException.ThrowIfNull(problems);
        SetDefaults();
        var stored = new List<(InputAction Action, string[] Texts)>();
        foreach (var (name, texts) in document)
        {
            if (!Enum.TryParse(name, ignoreCase: false, out InputAction action) || !Enum.IsDefined(action) || char.IsDigit(name[0]))
            {
                problems.Add($"unknown action '{name}'");
                continue;
            }

            _byAction[(int)action].Clear();
            stored.Add((action, texts ?? []));
        }

        foreach (var (action, texts) in stored)
        {
            foreach (string text in texts)
            {
                if (!InputBinding.TryParse(text, out var binding))
                {
                    problems.Add($"'{text}' of {action} is not a binding");
                    continue;
                }

                if (FindConflict(action, binding.Value) is { } other)
                {
                    problems.Add($"{binding.Value.DisplayName} of {action} is already used by {InputActions.DisplayName(other)}");
                    continue;
                }

                if (!_byAction[(int)action].Contains(binding.Value)) _byAction[(int)action].Add(binding.Value);
            }
        }

        Changed?.Invoke();
    }

    private bool Check(InputAction action, InputBinding binding, out string? refusal)
    {
        Index(action);
        if (!binding.IsValid)
        {
            refusal = $"{binding} is not a control";
            return false;
        }

        if (FindConflict(action, binding) is { } other)
        {
            refusal = $"{binding.DisplayName} is already used by {InputActions.DisplayName(other)}";
            return false;
        }

        refusal = null;
        return true;
    }

    private void SetDefaults()
    {
        foreach (var action in InputActions.All)
        {
            var list = _byAction[(int)action];
            list.Clear();
            list.AddRange(DefaultsFor(action));
        }
    }

    private int Index(InputAction action)
    {
        if (action < 0 || (int)action >= _byAction.Length) throw new ArgumentOutOfRangeException(nameof(action), action, "not an action");
        return (int)action;
    }

    private static InputBinding Key(Key key, bool shift = false) => InputBinding.Of(key, shift);

    private static InputBinding Pad(GamepadButton button) => InputBinding.Of(button);

    private static InputBinding Dir(GamepadDirection direction) => InputBinding.Of(direction);
}
