namespace Lanes.Client;

/// <summary>An asset that is one text.</summary>
public sealed class PureTextAsset : Runtime.Asset
{
    public string content = "";
}
