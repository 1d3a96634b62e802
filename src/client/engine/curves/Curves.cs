namespace Lanes.Client;

// The kinds of curve beyond the straight line. They have names, and no behaviour.

public sealed class BasicCurve;

public sealed class BezierCurve;

public sealed class CurvesEquation;

public sealed class SpecialCurve;
