/*
 * Keep stores its argument in the static Last and returns it, putting a new entity with Id "was
 * nil" in place of null.
 */
namespace Orvik.Lua.Tests.Fixtures;

public sealed class Entity
{
    public bool Destroyed { get; set; }

    public string Id { get; set; } = "";

    public static Entity? Last { get; set; }

    public static Entity Keep(Entity? e) => Last = e ?? new Entity { Id = "was nil" };
}
