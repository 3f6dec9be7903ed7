namespace Nexo.Curves;

/// <summary>
/// One key of an <see cref="AnimationCurve"/>: a value at a time, with the slopes (value per
/// second) that the curve has arriving at the key and leaving it. An infinite slope holds the
/// previous value until the next key (a step).
/// </summary>
[Serializable]
public readonly record struct CurveKey(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);
