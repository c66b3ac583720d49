using Orvik.Engine;

namespace Orvik;

/// <summary>
/// The cells of a looping list: returned cells wait, inactive, under the list and are handed out again before any
/// new copy of the template is made.
/// </summary>
[Serializable]
public sealed class ScrollCellPool
{
    public SceneObject? cellTemplate;

    private readonly Stack<SceneObject> _caches = new();
    private Transform? _cacheRoot;

    public int CachedCount => _caches.Count;

    public void init(Transform cacheRoot) => _cacheRoot = cacheRoot;

    /// <summary>A cell waiting for reuse, activated, or a new copy of the template.</summary>
    public SceneObject GetObject()
    {
        while (_caches.Count > 0)
        {
            var cell = _caches.Pop();
            if (EngineObject.Exists(cell))
            {
                cell.SetActive(true);
                return cell;
            }
        }
        var template = cellTemplate is { } t && EngineObject.Exists(t)
            ? t
            : throw new InvalidOperationException("Failed to get a cell from the pool: it has no cell template.");
        // Made under the list with the template's local placement: a copy made at the root would take the template's
        // world scale (the canvas's) as its own, and scale again once placed in the content.
        return SceneObject.Instantiate(template, _cacheRoot ?? template.Transform.Parent);
    }

    public void ReturnObject(Transform cell)
    {
        ArgumentNullException.ThrowIfNull(cell);
        _caches.Push(cell.SceneObject);
        cell.SetParent(_cacheRoot, worldPositionStays: true);
        cell.SceneObject.SetActive(false);
    }
}
