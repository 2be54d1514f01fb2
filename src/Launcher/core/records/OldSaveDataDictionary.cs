using Launcher.Logging;
using System;
using System.Collections.Generic;
using System.Runtime.Serialization;

/// <summary>
/// The map that stored maps of player records are read as. Restoring a map from an older file can fail
/// (a damaged entry, a comparer that no longer resolves); that must not cost the player the rest of the file.
/// </summary>
[Serializable]
public class OldSaveDataDictionary<TKey, TValue> : Dictionary<TKey, TValue>
    where TKey : notnull
{
    public OldSaveDataDictionary()
    {
    }

#pragma warning disable SYSLIB0051 // the stored form of the map is its serialisation data
    protected OldSaveDataDictionary(SerializationInfo info, StreamingContext context)
        : base(info, context)
    {
    }
#pragma warning restore SYSLIB0051

    public override void OnDeserialization(object? sender)
    {
        try
        {
            base.OnDeserialization(sender);
        }
        catch (Exception e)
        {
            DebugHelperL.Log("OnDeserialization(): " + e.Message);
        }
    }
}
