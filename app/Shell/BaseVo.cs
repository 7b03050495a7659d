using System.Text.Json;
using Ky.Client.Framework;
using Ky.Engine.Values;

namespace Ky.App.Shell;

/// <summary>
/// Base of the value classes the app reads from configurations and keeps as records: its JSON form is
/// the public fields in declaration order, and <see cref="FromJson"/> fills an existing object.
/// </summary>
public class BaseVo
{
    public string ToJson() => JsonText.Write(this);

    /// <summary>
    /// Fills this object from <paramref name="json_"/>: each key present replaces its field, absent keys keep
    /// theirs. A malformed text changes nothing, is logged as "BaseVo -> " and the message, and gives false.
    /// <see cref="OnCustom"/> runs afterwards either way.
    /// </summary>
    public bool FromJson(string? json_)
    {
        bool read = false;
        try
        {
            JsonText.Fill(this, json_ ?? throw new JsonException("no text"));
            read = true;
        }
        catch (Exception ex) when (ex is JsonException or InvalidCastException or NotSupportedException or ArgumentException)
        {
            KyDbg.Error("BaseVo -> " + ex.Message);
        }

        OnCustom();
        return read;
    }

    /// <summary>Runs after every <see cref="FromJson"/>.</summary>
    public virtual void OnCustom()
    {
    }
}
