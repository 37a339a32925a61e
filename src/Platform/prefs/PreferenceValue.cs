namespace DrivingSchool.Platform.Prefs;

internal enum PreferenceKind { Int, Float }

/// <summary>One stored entry. A key holds exactly one kind; writing the other kind replaces it.</summary>
internal readonly record struct PreferenceValue(PreferenceKind Kind, int Int, float Float)
{
    public static PreferenceValue OfInt(int value) => new(PreferenceKind.Int, value, 0f);
    public static PreferenceValue OfFloat(float value) => new(PreferenceKind.Float, 0, value);

    /// <summary>
    /// Bitwise for floats, so that -0 over +0 is a change (the file must hold exactly what was written), except
    /// that all NaNs are one value, as the file stores them.
    /// </summary>
    public bool SameAs(PreferenceValue other) =>
        Kind == other.Kind && Int == other.Int &&
        (BitConverter.SingleToInt32Bits(Float) == BitConverter.SingleToInt32Bits(other.Float) ||
         (float.IsNaN(Float) && float.IsNaN(other.Float)));
}
