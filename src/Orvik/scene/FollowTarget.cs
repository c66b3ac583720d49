using System.Numerics;
using Orvik.Engine;

namespace Orvik;

/// <summary>
/// Keeps its object at a fixed world offset from a target, moved once a frame after the Lua update (it listens
/// to <see cref="LuaAdapter.UpdateEvent"/> while enabled).
/// </summary>
public sealed class FollowTarget : Behaviour
{
    public Transform? target;

    /// <summary>The follower's world position minus the target's.</summary>
    public Vector3 offset;

    private bool _listening;

    /// <summary>Starts following <paramref name="target"/> from the world position <paramref name="selfWpos"/>.</summary>
    public void Follow(Transform target, Vector3 selfWpos)
    {
        if (!Component.Exists(target))
        {
            throw new ArgumentException($"Failed to follow from '{SceneObject.Name}': the target is missing or destroyed.");
        }
        this.target = target;
        offset = selfWpos - target.Position;
        UpdatePos_();
    }

    protected override void OnEnable()
    {
        if (!_listening)
        {
            LuaAdapter.UpdateEvent += UpdatePos_;
            _listening = true;
        }
    }

    protected override void OnDisable()
    {
        LuaAdapter.UpdateEvent -= UpdatePos_;
        _listening = false;
    }

    private void UpdatePos_()
    {
        if (target is null)
        {
            return;
        }
        if (!Component.Exists(target) || !EngineObject.Exists(this))
        {
            // The follower stays where it is; forgetting the target says so once rather than every frame.
            if (EngineObject.Exists(this))
            {
                Log.Warning($"Failed to follow from '{SceneObject.Name}': the target was destroyed; staying in place.");
            }
            target = null;
            return;
        }
        Transform.Position = target.Position + offset;
    }
}
