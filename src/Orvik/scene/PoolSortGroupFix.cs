using Orvik.Engine;

namespace Orvik;

/// <summary>
/// Keeps the sorting groups of a pooled object off while it waits in the pool and on while it is in use. The groups
/// are those on this object and its active children at the first enable; later ones are not managed.
/// </summary>
public sealed class PoolSortGroupFix : Behaviour
{
    private SortingGroup[]? _sortingGroups;

    private SortingGroup[] SortingGroups => _sortingGroups ??= Collect();

    protected override void OnEnable() => Switch(true);

    protected override void OnDisable() => Switch(false);

    /// <summary>
    /// This object's groups and those of descendants switched on themselves. Activity is judged by each object's own
    /// flag: during the first enable the children are still being switched on.
    /// </summary>
    private SortingGroup[] Collect()
    {
        var found = new List<SortingGroup>();
        void Walk(Transform t)
        {
            found.AddRange(t.SceneObject.GetComponents<SortingGroup>());
            for (int i = 0; i < t.ChildCount; i++)
            {
                Transform child = t.GetChild(i);
                if (child.SceneObject.ActiveSelf)
                {
                    Walk(child);
                }
            }
        }
        Walk(Transform);
        return [.. found];
    }

    private void Switch(bool on)
    {
        foreach (SortingGroup g in SortingGroups)
        {
            if (Exists(g))
            {
                g.Enabled = on;
            }
        }
    }
}
