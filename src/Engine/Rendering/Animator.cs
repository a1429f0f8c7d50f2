namespace Engine.Rendering;

public enum AnimatorParameterType
{
    Float = 1,
    Int = 3,
    Bool = 4,
    Trigger = 9,
}

/// <summary>
/// Named animation parameters (bool, integer, float, trigger). Procedural animation components
/// listen to <see cref="ParameterChanged"/> and move the model themselves.
/// </summary>
public sealed class Animator : Behaviour
{
    [Serializable]
    internal sealed class Parameter
    {
        public AnimatorParameterType Type;
        public float Value;
    }

    private readonly Dictionary<string, Parameter> _parameters = new();

    /// <summary>Raised with the parameter name when a value changes or a trigger is set.</summary>
    [field: NonSerialized]
    public event Action<Animator, string>? ParameterChanged;

    /// <summary>Playback speed for the listening animation components.</summary>
    public float Speed { get; set; } = 1f;

    public bool HasParameter(string name) => _parameters.ContainsKey(name);

    public AnimatorParameterType? GetParameterType(string name) => _parameters.TryGetValue(name, out var p) ? p.Type : null;

    /// <summary>Declares a parameter with its starting value (what a template sets up).</summary>
    public void AddParameter(string name, AnimatorParameterType type, float defaultValue = 0f)
        => _parameters[name] = new Parameter { Type = type, Value = defaultValue };

    public void SetBool(string name, bool value) => Set(name, AnimatorParameterType.Bool, value ? 1f : 0f);

    public bool GetBool(string name) => Get(name) != 0f;

    public void SetInteger(string name, int value) => Set(name, AnimatorParameterType.Int, value);

    public int GetInteger(string name) => (int)Get(name);

    public void SetFloat(string name, float value) => Set(name, AnimatorParameterType.Float, value);

    public float GetFloat(string name) => Get(name);

    /// <summary>Sets a trigger; it stays set until a listener consumes it with <see cref="ResetTrigger"/>.</summary>
    public void SetTrigger(string name)
    {
        var p = GetOrAdd(name, AnimatorParameterType.Trigger);
        p.Value = 1f;
        ParameterChanged?.Invoke(this, name);
    }

    public void ResetTrigger(string name)
    {
        if (_parameters.TryGetValue(name, out var p))
        {
            p.Value = 0f;
        }
    }

    public bool GetTrigger(string name) => Get(name) != 0f;

    /// <summary>Reads a trigger and clears it.</summary>
    public bool ConsumeTrigger(string name)
    {
        bool set = GetTrigger(name);
        ResetTrigger(name);
        return set;
    }

    public IEnumerable<string> ParameterNames => _parameters.Keys;

    private float Get(string name) => _parameters.TryGetValue(name, out var p) ? p.Value : 0f;

    private Parameter GetOrAdd(string name, AnimatorParameterType type)
    {
        if (!_parameters.TryGetValue(name, out var p))
        {
            p = new Parameter { Type = type };
            _parameters[name] = p;
        }

        return p;
    }

    private void Set(string name, AnimatorParameterType type, float value)
    {
        var p = GetOrAdd(name, type);
        if (p.Value == value)
        {
            return;
        }

        p.Value = value;
        ParameterChanged?.Invoke(this, name);
    }
}
