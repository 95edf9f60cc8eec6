using Velmar.Host;

/// <summary>The load of one asset.</summary>
public sealed class ABLoadAssetOperation(string bundleName, string assetName, Type type) : ABRequestOperation<Asset>(bundleName)
{
    private readonly string m_AssetName = assetName;
    private readonly Type m_Type = type;

    /// <summary>Null until the load is done, and when there is no such asset.</summary>
    public Asset? GetAsset() => Result;

    /// <summary>As <see cref="GetAsset()"/>, and null for an asset of another type.</summary>
    public T? GetAsset<T>() where T : Asset => Result as T;

    private protected override Loading<Asset> Request(Bundle bundle) => bundle.LoadAsync(m_AssetName, m_Type);
}
