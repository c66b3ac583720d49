using System.Text;

namespace Orvik.Engine.Animation;

/// <summary>
/// Plays the clips of named states on its object: <see cref="Play(int, int, float)"/> jumps to a state at a
/// normalised time (0 start, 1 end of its clip) and poses the object at once; each frame then advances by the
/// frame time × <see cref="Speed"/> × the state's speed. A speed of 0 freezes the pose.
/// </summary>
public sealed class Animator : Behaviour
{
    [SerializeField]
    public List<AnimatorState> States = [];

    private AnimatorState? _current;
    private float _time;

    public float Speed { get; set; } = 1;

    /// <summary>The hash of the playing state's name, 0 when none plays.</summary>
    public int CurrentStateHash => _current?.NameHash ?? 0;

    /// <summary>How far the playing state's clip is, 0 to 1 (looping clips wrap).</summary>
    public float NormalizedTime => _current?.Clip is { Length: > 0 } c ? _time / c.Length : 0;

    /// <summary>The number scripts and components use for a state name.</summary>
    public static int StringToHash(string name) => unchecked((int)Crc32.Compute(Encoding.UTF8.GetBytes(name ?? "")));

    public bool HasState(int stateHash) => Find(stateHash) is not null;

    /// <summary>Plays the state; a layer of −1 means the layer that holds it (there is one layer).</summary>
    public void Play(int stateHash, int layer = -1, float normalizedTime = 0)
    {
        var state = Find(stateHash);
        if (state is null)
        {
            Log.Warning($"Animator '{Name}' has no state with hash {stateHash}.");
            return;
        }
        _current = state;
        float length = state.Clip?.Length ?? 0;
        _time = float.IsFinite(normalizedTime) ? normalizedTime * length : 0;
        Apply();
    }

    public void Play(string stateName, int layer = -1, float normalizedTime = 0) => Play(StringToHash(stateName), layer, normalizedTime);

    protected override void Update()
    {
        if (_current?.Clip is not { } clip)
        {
            return;
        }
        float rate = Speed * _current.Speed;
        if (rate == 0)
        {
            return;
        }
        _time += Time.DeltaTime * rate;
        if (clip.Loop && clip.Length > 0)
        {
            _time = Mathf.Repeat(_time, clip.Length);
        }
        else
        {
            _time = Math.Clamp(_time, 0, clip.Length);
        }
        Apply();
    }

    private void Apply() => _current?.Clip?.Sample(SceneObject, _time);

    private AnimatorState? Find(int hash)
    {
        foreach (var s in States)
        {
            if (s.NameHash == hash)
            {
                return s;
            }
        }
        return null;
    }
}
