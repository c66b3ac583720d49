namespace Orvik.Content;

/// <summary>Finds the locations of a key; one loaded catalog is one locator.</summary>
public interface IResourceLocator
{
    string LocatorId { get; }

    IEnumerable<object> Keys { get; }

    /// <summary>Locations of <paramref name="key"/> whose resource type fits <paramref name="type"/> (null: any).</summary>
    bool Locate(object key, Type? type, out IList<IResourceLocation>? locations);
}
