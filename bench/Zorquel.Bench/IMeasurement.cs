namespace Zorquel.Bench;

/// <summary>One thing that the benchmark program can measure. Each runs in a process of its own.</summary>
internal interface IMeasurement
{
    /// <summary>The word that selects it on the command line.</summary>
    string Name { get; }

    string Description { get; }

    void Run(Report report);
}
