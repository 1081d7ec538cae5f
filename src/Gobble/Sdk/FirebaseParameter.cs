namespace Gobble;

/// <summary>One named value of an analytics event: a whole number, a real number or a text.</summary>
public readonly record struct FirebaseParameter(string name, object value)
{
    public FirebaseParameter(string name, long value) : this(name, (object)value) { }
    public FirebaseParameter(string name, double value) : this(name, (object)value) { }
    public FirebaseParameter(string name, string value) : this(name, (object)value) { }
}
