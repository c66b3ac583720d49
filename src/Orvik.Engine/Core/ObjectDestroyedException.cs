namespace Orvik.Engine;

/// <summary>Raised when a destroyed scene object or component is used for something that needs it alive.</summary>
public sealed class ObjectDestroyedException : InvalidOperationException
{
    public ObjectDestroyedException(string message) : base(message)
    {
    }

    internal static void ThrowIfDestroyed(EngineObject obj)
    {
        if (obj.IsDestroyed)
        {
            throw new ObjectDestroyedException($"The {obj.GetType().Name} '{obj.Name}' has been destroyed.");
        }
    }
}
