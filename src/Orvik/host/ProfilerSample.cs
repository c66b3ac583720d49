namespace Orvik;

/// <summary>One sample name's total over a frame: inclusive time of all its closed samples and how many closed.</summary>
public readonly record struct ProfilerSample(string Name, double Milliseconds, int Calls);
