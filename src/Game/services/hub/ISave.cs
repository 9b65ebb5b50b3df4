/*
 * Defines typed reads and writes by string key, where each read takes the default its caller wants
 * back.
 */
namespace Dovrane.Master;

/// <summary>Key-value storage of the hub.</summary>
public interface ISave
{
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    int GetInt(string key, int defaultValue);
    float GetFloat(string key, float defaultValue);
    string GetString(string key, string defaultValue);
    bool HasKey(string key);
}
