using Orvik.Engine;
using Orvik.Engine.Animation;
using Orvik.Engine.UI;
using Orvik.Lua;

namespace Orvik;

/// <summary>
/// A cell of an <see cref="AnimView"/>: its look at each normalised position comes from the "scroll" state of its
/// animator, frozen at that position; its content comes from the view's Lua <c>UpdateCell</c>.
/// </summary>
public sealed class AnimViewCell : RecycleCell<int, AnimViewContext>
{
    private LuaTable? _luaTable;
    private float _currentPosition;

    public Animator? animator;

    public static class AnimatorHash
    {
        public static readonly int Scroll = Animator.StringToHash("scroll");
    }

    public override void Initialize()
    {
        if (LuaAdapter.IsAlive)
        {
            _luaTable = LuaAdapter.GetLuaModule(SceneObject);
        }
        animator = GetComponent<Animator>();
    }

    public override void UpdateContent(int itemData)
    {
        if (Context?.animView is { } view)
        {
            CellCallback.Invoke(view.UpdateCell, view, Transform, _luaTable, Index);
        }
    }

    public override void UpdatePosition(float position)
    {
        if (animator is null || !Component.Exists(animator))
        {
            animator = GetComponent<Animator>();
        }
        _currentPosition = position;
        if (animator is null)
        {
            return;
        }
        if (animator.IsActiveAndEnabled)
        {
            animator.Play(AnimatorHash.Scroll, -1, position);
        }
        animator.Speed = 0;
    }

    /// <summary>Enabling resets the pose; the last position is applied again.</summary>
    protected override void OnEnable()
    {
        base.OnEnable();
        UpdatePosition(_currentPosition);
    }
}
