namespace BattleManager.Matrix2D;

/// <summary>Nine floats, row by row: <c>_rc</c> is row r, column c.</summary>
public record struct Matrix(
    float _11,
    float _12,
    float _13,
    float _21,
    float _22,
    float _23,
    float _31,
    float _32,
    float _33
);

/// <summary>An affine transform of the ground plane.</summary>
public struct C2DMatrix(Matrix matrix)
{
    private Matrix _matrix = matrix;

    public readonly Matrix Matrix => _matrix;

    public float _11
    {
        readonly get => _matrix._11;
        set => _matrix._11 = value;
    }
    public float _12
    {
        readonly get => _matrix._12;
        set => _matrix._12 = value;
    }
    public float _13
    {
        readonly get => _matrix._13;
        set => _matrix._13 = value;
    }
    public float _21
    {
        readonly get => _matrix._21;
        set => _matrix._21 = value;
    }
    public float _22
    {
        readonly get => _matrix._22;
        set => _matrix._22 = value;
    }
    public float _23
    {
        readonly get => _matrix._23;
        set => _matrix._23 = value;
    }
    public float _31
    {
        readonly get => _matrix._31;
        set => _matrix._31 = value;
    }
    public float _32
    {
        readonly get => _matrix._32;
        set => _matrix._32 = value;
    }
    public float _33
    {
        readonly get => _matrix._33;
        set => _matrix._33 = value;
    }

    /// <summary>Takes the point as a column vector, with the translation in the third column.</summary>
    public readonly Vector2 TransformVector2Ds(Vector2 p) =>
        new(_11 * p.X + _12 * p.Y + _13, _21 * p.X + _22 * p.Y + _23);

    /// <summary>Takes the point as a row vector, with the translation in the third row.</summary>
    public readonly Vector2 TransformVector2DsM(Vector2 p) =>
        new(_11 * p.X + _21 * p.Y + _31, _12 * p.X + _22 * p.Y + _32);

    public readonly Vector2 TransformDir(Vector2 p) => new(_11 * p.X + _12 * p.Y, _21 * p.X + _22 * p.Y);

    public void Rotate(Vector2 fwd) => MultiplyMatrix(new Matrix(fwd.X, -fwd.Y, 0, fwd.Y, fwd.X, 0, 0, 0, 1));

    public void Translate(float x, float y) => MultiplyMatrix(new Matrix(1, 0, x, 0, 1, y, 0, 0, 1));

    /// <summary>Multiplies from the left, so <paramref name="n"/> applies after what the matrix already does.</summary>
    public void MultiplyMatrix(Matrix n) =>
        _matrix = new Matrix(
            n._11 * _11 + n._12 * _21 + n._13 * _31,
            n._11 * _12 + n._12 * _22 + n._13 * _32,
            n._11 * _13 + n._12 * _23 + n._13 * _33,
            n._21 * _11 + n._22 * _21 + n._23 * _31,
            n._21 * _12 + n._22 * _22 + n._23 * _32,
            n._21 * _13 + n._22 * _23 + n._23 * _33,
            n._31 * _11 + n._32 * _21 + n._33 * _31,
            n._31 * _12 + n._32 * _22 + n._33 * _32,
            n._31 * _13 + n._32 * _23 + n._33 * _33
        );
}
