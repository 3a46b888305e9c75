/*
 * Holds one round mark as a single vector, position in xyz and strength in w, with a flag telling
 * whether it changed. ShaderProperty reads the ids and capacity from a default instance, then
 * polls NeedsUpdate and calls GetData to refill the shape's slot. Setters touch only fields, so a
 * change reaches the material at the buffer's next Update.
 */
using System.Numerics;
using Lounge.Engine.Rendering;

namespace Lounge.Games.Arena.Sumo.Marks;

/// <summary>A round blast mark on the arena ground: its world position and strength travel in one array entry.</summary>
public class ArenaPoint : IShaderShapeAnimated
{
    /// <summary>
    /// Must match the length of _PointSourcesAndStrength in the ground shader.
    /// </summary>
    public const int MaxSize = 10;

    public static readonly int Count = Shader.PropertyToID("_Point_Count");
    public static readonly int Sources = Shader.PropertyToID("_PointSourcesAndStrength");

    private Vector3 _source;
    private float _strength;
    /// <summary>
    /// Starts true so the constructor's values are written at the first poll.
    /// </summary>
    private bool _needsUpdate = true;

    public ArenaPoint() { }

    public ArenaPoint(Vector3 source, float strength)
    {
        _source = source;
        _strength = strength;
    }

    public Vector3 Source => _source;

    public float Strength => _strength;

    public void SetSource(Vector3 position)
    {
        _source = position;
        _needsUpdate = true;
    }

    public virtual void SetStrength(float value)
    {
        _strength = value;
        _needsUpdate = true;
    }

    public virtual List<int> GetPropertyIds() => [Count, Sources];

    public virtual int NeedsUpdate()
    {
        var mask = _needsUpdate ? 1 : 0;
        _needsUpdate = false;
        return mask;
    }

    public virtual Vector4 GetData(int propertyId)
    {
        if (propertyId == Sources) return new Vector4(_source, _strength);
        if (propertyId == Count) throw new ArgumentException("Should not be called for count", nameof(propertyId));
        throw new ArgumentException($"Unknown property id {propertyId}", nameof(propertyId));
    }

    public virtual int GetMaxSize() => MaxSize;
}
