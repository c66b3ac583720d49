namespace Orvik.Engine.Animation;

/// <summary>A named state of an <see cref="Animator"/> and the clip it plays.</summary>
public sealed class AnimatorState
{
    [SerializeField]
    public string Name = "";

    [SerializeField]
    public AnimationClip? Clip;

    /// <summary>Multiplies the animator's speed for this state.</summary>
    [SerializeField]
    public float Speed = 1;

    private string? _hashedName;
    private int _hash;

    /// <summary><see cref="Animator.StringToHash"/> of the name, computed again only when the name changes.</summary>
    public int NameHash
    {
        get
        {
            if (!ReferenceEquals(_hashedName, Name))
            {
                _hash = Animator.StringToHash(Name);
                _hashedName = Name;
            }
            return _hash;
        }
    }
}
