public static partial class ResMgr
{
    private const int DefaultTrailingFiller = 10;

    /// <summary>The key that containers are written with. Readers take theirs from the container.</summary>
    public static byte[] magic = [0x5A, 0xC3];

    /// <summary>
    /// Wraps the data in a container. A positive <paramref name="rand"/> is the length of the trailing filler and adds
    /// a leading one of random length; otherwise there are just ten trailing bytes.
    /// </summary>
    public static byte[] encodeByte(byte[] data, int rand) => rand > 0
        ? VersionContainer.Wrap(data, magic, (ushort)Random.Shared.Next(ushort.MaxValue + 1), rand)
        : VersionContainer.Wrap(data, magic, leadingFiller: 0, DefaultTrailingFiller);

    /// <inheritdoc cref="VersionContainer.Unwrap"/>
    public static byte[] decodeByte(byte[] data) => VersionContainer.Unwrap(data);

    /// <summary>The record in a version file.</summary>
    /// <exception cref="InvalidDataException">The bytes are not a version file.</exception>
    public static ABVersion ReadRecord(byte[] file) => VersionJson.Read(decodeByte(file));
}
