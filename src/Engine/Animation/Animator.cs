namespace Quelvar.Engine;

/// <summary>
/// Plays a controller's states on the rig parts below this object. The <see cref="AnimationSystem"/> samples every
/// enabled animator once a frame after the components' Update and writes the parts' local transforms; clip events
/// are broadcast by method name to this object's components.
/// </summary>
public sealed partial class Animator : Component
{
    private RuntimeAnimatorController? _controller;
    private AnimatorController? _definition;
    private int _controllerVersion = -1;
    private float[] _values = Array.Empty<float>();
    private float[] _layerWeights = Array.Empty<float>();
    private readonly Dictionary<string, int> _parameterByName = new(StringComparer.Ordinal);
    private readonly Dictionary<int, int> _parameterByHash = new();
    private HashSet<string>? _warned;

    public RuntimeAnimatorController? Controller
    {
        get => _controller;
        set
        {
            if (ReferenceEquals(_controller, value)) return;
            _controller = value;
            _controllerVersion = -1;
            _resetOnBind = true;
        }
    }

    /// <summary>Playback speed multiplier for every layer.</summary>
    public float Speed { get; set; } = 1f;
    /// <summary>
    /// Clip tracks on the animator's own object ("" path) move it by their change each frame, turned with it, instead
    /// of setting its local pose.
    /// </summary>
    public bool ApplyRootMotion
    {
        get => _applyRootMotion;
        set { _applyRootMotion = value; _rootValid = false; }
    }

    private bool _applyRootMotion;
    /// <summary>Plays on unscaled time (menus animating while the game is paused).</summary>
    public bool UseUnscaledTime { get; set; }
    public bool HasController => _controller != null;
    public int LayerCount { get { EnsureController(); return _layerWeights.Length; } }
    public int ParameterCount { get { EnsureController(); return _values.Length; } }

    /// <summary>A stable id for a parameter or state name (FNV-1a), for callers that keep ids instead of names.</summary>
    public static int StringToHash(string name)
    {
        unchecked
        {
            uint h = 2166136261;
            foreach (char c in name) { h ^= c; h *= 16777619; }
            return (int)h;
        }
    }

    public void SetBool(string name, bool value) => Set(Find(name), AnimatorParameterType.Bool, value ? 1 : 0, name);
    public void SetBool(int id, bool value) => Set(Find(id), AnimatorParameterType.Bool, value ? 1 : 0, null);
    public void SetFloat(string name, float value) => Set(Find(name), AnimatorParameterType.Float, value, name);
    public void SetFloat(int id, float value) => Set(Find(id), AnimatorParameterType.Float, value, null);
    public void SetInteger(string name, int value) => Set(Find(name), AnimatorParameterType.Int, value, name);
    public void SetInteger(int id, int value) => Set(Find(id), AnimatorParameterType.Int, value, null);
    public void SetTrigger(string name) => Set(Find(name), AnimatorParameterType.Trigger, 1, name);
    public void SetTrigger(int id) => Set(Find(id), AnimatorParameterType.Trigger, 1, null);
    public void ResetTrigger(string name) => Set(Find(name), AnimatorParameterType.Trigger, 0, name);
    public void ResetTrigger(int id) => Set(Find(id), AnimatorParameterType.Trigger, 0, null);

    public bool GetBool(string name) => Get(Find(name), name) != 0;
    public bool GetBool(int id) => Get(Find(id), null) != 0;
    public float GetFloat(string name) => Get(Find(name), name);
    public float GetFloat(int id) => Get(Find(id), null);
    public int GetInteger(string name) => (int)Get(Find(name), name);
    public int GetInteger(int id) => (int)Get(Find(id), null);
    /// <summary>Whether a trigger is set and not yet consumed by a transition.</summary>
    public bool IsTriggerSet(string name) => Get(Find(name), name) != 0;
    public bool HasParameter(string name) => Find(name) >= 0;

    public int GetLayerIndex(string layerName)
    {
        EnsureController();
        if (_definition == null) return -1;
        for (int i = 0; i < _definition.Layers.Count; i++)
            if (_definition.Layers[i].Name == layerName) return i;
        return -1;
    }

    public string GetLayerName(int layer)
    {
        EnsureController();
        return _definition != null && layer >= 0 && layer < _definition.Layers.Count ? _definition.Layers[layer].Name : "";
    }

    /// <summary>The base layer always counts as weight 1.</summary>
    public float GetLayerWeight(int layer)
    {
        EnsureController();
        if (layer == 0) return 1f;
        return layer > 0 && layer < _layerWeights.Length ? _layerWeights[layer] : 0f;
    }

    public void SetLayerWeight(int layer, float weight)
    {
        EnsureController();
        if (layer <= 0 || layer >= _layerWeights.Length) return;
        weight = Math.Clamp(weight, 0f, 1f);
        if (SameBits(_layerWeights[layer], weight)) return;
        KeepCulledState();
        _layerWeights[layer] = weight;
    }

    public float GetLayerWeight(string layerName) => GetLayerWeight(GetLayerIndex(layerName));
    public void SetLayerWeight(string layerName, float weight) => SetLayerWeight(GetLayerIndex(layerName), weight);

    private void EnsureController()
    {
        if (_controller == null)
        {
            if (_definition != null) ClearController();
            return;
        }
        if (_controllerVersion == _controller.Version) return;
        KeepCulledState();
        var definition = _controller.Definition;
        bool keepValues = !_resetOnBind && ReferenceEquals(definition, _definition) && definition.Parameters.Count == _values.Length
                          && definition.Layers.Count == _layerWeights.Length;
        _definition = definition;
        _controllerVersion = _controller.Version;
        _parameterByName.Clear();
        _parameterByHash.Clear();
        var parameters = definition.Parameters;
        if (!keepValues)
        {
            _values = new float[parameters.Count];
            for (int i = 0; i < parameters.Count; i++) _values[i] = parameters[i].DefaultValue;
            _layerWeights = new float[definition.Layers.Count];
            for (int i = 0; i < _layerWeights.Length; i++) _layerWeights[i] = definition.Layers[i].DefaultWeight;
        }
        for (int i = 0; i < parameters.Count; i++)
        {
            _parameterByName[parameters[i].Name] = i;
            _parameterByHash[parameters[i].Hash] = i;
        }
        BuildStates(!keepValues);
        _resetOnBind = false;
    }

    private void ClearController()
    {
        KeepCulledState();
        _definition = null;
        _controllerVersion = -1;
        _values = Array.Empty<float>();
        _layerWeights = Array.Empty<float>();
        _parameterByName.Clear();
        _parameterByHash.Clear();
        _layers = Array.Empty<BoundLayer>();
        _playback = Array.Empty<LayerPlayback>();
        _partsBound = false;
    }

    private int Find(string name)
    {
        EnsureController();
        return _parameterByName.TryGetValue(name, out var i) ? i : -1;
    }

    private int Find(int id)
    {
        EnsureController();
        return _parameterByHash.TryGetValue(id, out var i) ? i : -1;
    }

    private void Set(int index, AnimatorParameterType type, float value, string? name)
    {
        if (index < 0) { Warn(name ?? "", $"parameter '{name ?? "(by id)"}' does not exist"); return; }
        var p = _definition!.Parameters[index];
        if (p.Type != type && !(IsSwitch(type) && IsSwitch(p.Type)))
        {
            Warn(p.Name + type, $"parameter '{p.Name}' is a {p.Type}, not a {type}");
            return;
        }
        if (SameBits(_values[index], value)) return;
        KeepCulledState();
        _values[index] = value;
    }

    private static bool SameBits(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    private static bool IsSwitch(AnimatorParameterType t) => t is AnimatorParameterType.Bool or AnimatorParameterType.Trigger;

    private float Get(int index, string? name)
    {
        if (index < 0) { Warn(name ?? "", $"parameter '{name ?? "(by id)"}' does not exist"); return 0; }
        return _values[index];
    }

    // Once per animator and problem: game code sets parameters every frame.
    private void Warn(string key, string problem)
    {
        _warned ??= new HashSet<string>(StringComparer.Ordinal);
        if (_warned.Add(key))
            Log.Warning($"Animator on '{Name}' (controller '{_controller?.Name ?? "none"}'): {problem}.");
    }

    /// <summary>
    /// Keeps states and parameter values while the animator is off. By default switching it (or its object) off
    /// starts it afresh: default states, default parameter values.
    /// </summary>
    public bool KeepStateOnDisable { get; set; }

    protected internal override void OnEnable()
    {
        AnimationSystem.For(GameObject.Runtime).Add(this);
        // Its parts hold whatever was left on them while it was off (a ragdoll's pose put back): posed on its first
        // frame, as a rig coming into view is, whatever its frame.
        _wasOutOfView = true;
    }

    protected internal override void OnDisable()
    {
        AnimationSystem.For(GameObject.Runtime).Remove(this);
        CatchUpPose();
        if (KeepStateOnDisable) return;
        _resetOnBind = true;
        _controllerVersion = -1;
    }

    protected internal override void OnDestroy() => AnimationSystem.For(GameObject.Runtime).Remove(this);
}
