namespace Zorquel.Testing;

/// <summary>A new folder that goes with all its content when it is disposed.</summary>
public sealed class TempFolder : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("zorquel-").FullName;

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
            // A background write that outlived the test is no reason to fail it.
        }
    }
}
