namespace Orvik.Engine;

/// <summary>
/// Told when each stage of a frame begins and ends (fixed steps, updates, frame tasks, late updates, the UI
/// rebuild, the render model), for a profiler. Stages do not nest; a stage that throws still ends.
/// </summary>
public interface IFrameSampler
{
    void BeginStage(string name);

    void EndStage();
}
