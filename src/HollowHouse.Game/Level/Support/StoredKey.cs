using HollowHouse.Engine.Storage;

namespace HollowHouse.Game.Level.Support;

/// <summary>A stored 32-bit integer: its key and what it reads as while absent.</summary>
public readonly record struct IntKey(string Name, int Absent)
{
    public int Read(StoredPreferences store) => store.GetInt(Name, Absent);

    public void Write(StoredPreferences store, int value) => store.SetInt(Name, value);

    public void Delete(StoredPreferences store) => store.DeleteKey(Name);
}

/// <summary>A stored 32-bit float: its key and what it reads as while absent.</summary>
public readonly record struct FloatKey(string Name, float Absent)
{
    public float Read(StoredPreferences store) => store.GetFloat(Name, Absent);

    public void Write(StoredPreferences store, float value) => store.SetFloat(Name, value);
}

/// <summary>
/// A stored text flag: "true" or "false". Only exactly "true" counts as true; anything else, or nothing, is false.
/// </summary>
public readonly record struct FlagKey(string Name)
{
    public const string True = "true", False = "false";

    public bool IsTrue(StoredPreferences store) => store.GetString(Name) == True;

    public void Write(StoredPreferences store, bool on) => store.SetString(Name, on ? True : False);
}

/// <summary>A stored text: its key and what it reads as while absent.</summary>
public readonly record struct TextKey(string Name, string Absent)
{
    public string Read(StoredPreferences store) => store.GetString(Name, Absent);

    public void Write(StoredPreferences store, string value) => store.SetString(Name, value);
}

/// <summary>An on/off switch stored as the integer 1 or 0: its key and its state while absent.</summary>
public readonly record struct SwitchKey(string Name, bool Absent)
{
    public void Write(StoredPreferences store, bool on) => store.SetInt(Name, on ? 1 : 0);
}

/// <summary>One of an enumeration's names stored as text: its key and the value while absent.</summary>
public readonly record struct EnumKey<T>(string Name, T Absent) where T : struct, Enum
{
    public void Write(StoredPreferences store, T value) => store.SetString(Name, value.ToString());
}
