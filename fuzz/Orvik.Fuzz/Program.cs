using SharpFuzz;

namespace Orvik.Fuzz;

/// <summary>
/// <c>Orvik.Fuzz TARGET</c> runs one target under the fuzzer (inputs from it, coverage to it);
/// <c>Orvik.Fuzz TARGET FILE|FOLDER...</c> replays inputs in-process and reports each fault;
/// <c>Orvik.Fuzz --seeds FOLDER</c> writes the generated seed corpora.
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        if (args is ["--seeds", var folder])
        {
            Seeds.Write(folder);
            return 0;
        }

        if (args.Length == 0 || FuzzTargets.Find(args[0]) is not { } target)
        {
            Console.Error.WriteLine("usage: Orvik.Fuzz TARGET [FILE|FOLDER...] | --seeds FOLDER");
            Console.Error.WriteLine("targets: " + string.Join(", ", FuzzTargets.All.Select(t => t.Name)));
            return 2;
        }

        if (args.Length == 1)
        {
            Fuzzer.Run(stream =>
            {
                using var copy = new MemoryStream();
                stream.CopyTo(copy);
                target.Run(copy.ToArray());
            });
            return 0;
        }

        int faults = 0;
        foreach (string file in args.Skip(1).SelectMany(a => Directory.Exists(a) ? Directory.GetFiles(a) : [a]).Order(StringComparer.Ordinal))
        {
            try
            {
                target.Run(File.ReadAllBytes(file));
            }
            catch (ReaderFault e)
            {
                faults++;
                Console.WriteLine($"{file}: {e.Message}");
            }
        }
        Console.WriteLine($"{target.Name}: {faults} fault(s)");
        return faults == 0 ? 0 : 1;
    }
}
