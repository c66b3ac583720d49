/*
 * Creates one instance of each concrete scene class on the first read of All and keeps that list,
 * in name order, for the life of the process. Select picks from it, so repeated calls hand out the
 * same objects.
 */
namespace Orvik.Player;

/// <summary>The first scenes this program knows, found once in its own assembly.</summary>
internal static class FirstScenes
{
    /// <summary>
    /// Lazy keeps an exception from Discover, so one scene constructor that throws makes each later
    /// read of All fail as well.
    /// </summary>
    private static readonly Lazy<IReadOnlyList<IFirstScene>> s_all = new(Discover);

    public static IReadOnlyList<IFirstScene> All => s_all.Value;

    /// <summary>The scene named <paramref name="name"/>, or the highest-ranked one when it is null.</summary>
    public static IFirstScene Select(string? name)
    {
        if (name is null)
        {
            // Ranks 5, 9 and 9 give the scene of rank 9 whose name sorts first.
            return All.OrderByDescending(s => s.DefaultRank).ThenBy(s => s.Name, StringComparer.Ordinal).FirstOrDefault()
                ?? throw new InvalidOperationException("Failed to choose the first scene: none is built into the player.");
        }
        return All.FirstOrDefault(s => string.Equals(s.Name, name, StringComparison.OrdinalIgnoreCase))
            ?? throw new ArgumentException(
                $"Failed to find scene '{name}': known scenes are {string.Join(", ", All.Select(s => s.Name))}.");
    }

    private static IReadOnlyList<IFirstScene> Discover() =>
        typeof(IFirstScene).Assembly.GetTypes()
            .Where(t => t is { IsClass: true, IsAbstract: false } && typeof(IFirstScene).IsAssignableFrom(t)
                && t.GetConstructor(Type.EmptyTypes) is not null)
            .Select(t => (IFirstScene)Activator.CreateInstance(t)!)
            .OrderBy(s => s.Name, StringComparer.Ordinal)
            .ToArray();
}
