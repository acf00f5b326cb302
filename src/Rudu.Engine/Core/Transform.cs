/*
 * Keeps an object's placement relative to its parent and derives its world placement on demand by
 * walking up the parent chain. Just the local matrix is cached: a change to position, rotation or
 * scale marks it stale, and the next read of LocalMatrix rebuilds it. World values are worked out
 * again on each read, so a moved parent has no children to notify. World setters convert into the
 * parent's space and store through the local properties. Parent and child links live in the game
 * object, to which the hierarchy calls are forwarded.
 */
using System.Numerics;

namespace Rudu.Engine;

/// <summary>
/// Position, rotation and scale of an object relative to its parent. World space is y-up.
/// Rotations are kept as Euler angles in degrees (applied Z, then X, then Y).
/// </summary>
public class Transform : Component
{
    Vector3 _localPosition;
    Vector3 _localEuler;
    Vector3 _localScale = Vector3.One;

    protected internal override bool WantsUpdate => false;

    // The local matrix is kept until position, rotation or scale change (most objects stand still most frames).
    Matrix4x4 _localMatrix;
    /// <summary>
    /// Code that writes the three fields directly must clear this too, or LocalMatrix goes on
    /// returning the old matrix.
    /// </summary>
    bool _localMatrixValid;

    public Vector3 localPosition { get => _localPosition; set { _localPosition = value; _localMatrixValid = false; } }
    public Vector3 localEulerAngles { get => _localEuler; set { _localEuler = value; _localMatrixValid = false; } }
    public Vector3 localScale { get => _localScale; set { _localScale = value; _localMatrixValid = false; } }

    public Transform? parent => gameObject.Parent?.transform;

    public Quaternion localRotation
    {
        get => Quaternion.CreateFromYawPitchRoll(_localEuler.Y * Mathf.Deg2Rad, _localEuler.X * Mathf.Deg2Rad, _localEuler.Z * Mathf.Deg2Rad);
        // Angles read back may differ from those first set while meaning the same rotation, since
        // ToEuler keeps pitch within 90 degrees of level.
        set { _localEuler = ToEuler(value); _localMatrixValid = false; }
    }

    /// <summary>Local matrix (row-vector convention of System.Numerics: v * M).</summary>
    public Matrix4x4 LocalMatrix
    {
        get
        {
            if (!_localMatrixValid)
            {
                // With row vectors the leftmost factor acts first: scale, then rotate, then move.
                // Translation placed earlier would itself be scaled and rotated.
                _localMatrix = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(_localPosition);
                _localMatrixValid = true;
            }
            return _localMatrix;
        }
    }

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            var m = LocalMatrix;
            for (var p = parent; p != null; p = p.parent) m *= p.LocalMatrix;
            return m;
        }
    }

    /// <summary>
    /// A zero scale on an axis anywhere in the chain leaves no inverse; identity then makes world
    /// points pass through unchanged.
    /// </summary>
    public Matrix4x4 worldToLocalMatrix => Matrix4x4.Invert(localToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 position
    {
        // With a parent at x = 10 and scale 2, local x = 1 reads as 12; setting 12 stores (12 -
        // 10) / 2 = 1.
        get => parent == null ? _localPosition : Vector3.Transform(_localPosition, parent.localToWorldMatrix);
        set => localPosition = parent == null ? value : Vector3.Transform(value, parent.worldToLocalMatrix);
    }

    public Quaternion rotation
    {
        get
        {
            var q = localRotation;
            // The right-hand quaternion acts first, so parents go on the left, the reverse of the
            // matrix order.
            for (var p = parent; p != null; p = p.parent) q = p.localRotation * q;
            return q;
        }
        set
        {
            var pr = parent?.rotation ?? Quaternion.Identity;
            localRotation = Quaternion.Inverse(pr) * value;
        }
    }

    public Vector3 eulerAngles { get => ToEuler(rotation); set => rotation = FromEuler(value); }

    public Vector3 lossyScale
    {
        get
        {
            var s = _localScale;
            // Multiplies axis by axis and ignores rotation, so it is inexact below a rotated
            // object whose parent is scaled unevenly.
            for (var p = parent; p != null; p = p.parent) s *= p._localScale;
            return s;
        }
    }

    public int childCount => gameObject.Children.Count;
    public Transform GetChild(int index) => gameObject.Children[index].transform;
    public void SetParent(Transform? newParent, bool worldPositionStays = true) => gameObject.SetParent(newParent?.gameObject, worldPositionStays);
    public int GetSiblingIndex() => gameObject.GetSiblingIndex();
    public void SetSiblingIndex(int index) => gameObject.SetSiblingIndex(index);
    public void SetAsLastSibling() => gameObject.SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => gameObject.SetSiblingIndex(0);
    public Transform? Find(string path) => gameObject.Find(path)?.transform;

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, worldToLocalMatrix);

    public static Quaternion FromEuler(Vector3 e) =>
        Quaternion.CreateFromYawPitchRoll(e.Y * Mathf.Deg2Rad, e.X * Mathf.Deg2Rad, e.Z * Mathf.Deg2Rad);

    /// <summary>Euler angles in degrees, each in [0, 360).</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        // Inverse of yaw(Y) * pitch(X) * roll(Z) as built by CreateFromYawPitchRoll.
        float sinP = 2f * (q.W * q.X - q.Y * q.Z);
        // Rounding can push sinP just past 1, where Asin gives NaN; such values become a quarter
        // turn of the same sign.
        float pitch = MathF.Abs(sinP) >= 1f ? MathF.CopySign(MathF.PI / 2, sinP) : MathF.Asin(sinP);
        float yaw = MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
        float roll = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        static float N(float rad)
        {
            // The remainder keeps its sign, so -90 stays -90 here and becomes 270 below.
            float d = rad * Mathf.Rad2Deg % 360f;
            if (d < 0) d += 360f;
            // A tiny negative angle plus 360 can round to 360 itself, outside the range, so values
            // this close snap to 0.
            if (d >= 359.9999f) d = 0f;
            return d;
        }
        return new Vector3(N(pitch), N(yaw), N(roll));
    }
}
