using Sdk.Cloud;

namespace Marvok;

/// <summary>A remote value that its owner parses: its key with the default, and how a fetched value applies.</summary>
public interface IParsableRemoteConfigValue
{
    (string key, object value) GetDefault();
    void ParseValue(ConfigValue value);
}

/// <summary>A group of parsed remote values registered together.</summary>
public interface IRemoteConfigValueProvider
{
    IParsableRemoteConfigValue[] GetValues();
}
