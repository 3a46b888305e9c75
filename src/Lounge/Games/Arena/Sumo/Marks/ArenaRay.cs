/*
 * Holds one beam mark as two vectors with a change flag for each, so the buffer can push either
 * array alone. ShaderProperty learns the ids and capacity from a default instance, then polls
 * NeedsUpdate and fetches the vectors through GetData. Direction and strength share a flag because
 * they share a vector.
 */
using System.Numerics;
using Lounge.Engine.Rendering;

namespace Lounge.Games.Arena.Sumo.Marks;

/// <summary>
/// A beam mark on the arena ground: its direction and strength travel in one array, its start in another, so a
/// fading strength pushes only the directions.
/// </summary>
public class ArenaRay : IShaderShapeAnimated
{
    public const int MaxSize = 10;

    public static readonly int Count = Shader.PropertyToID("_Ray_Count");
    public static readonly int Directions = Shader.PropertyToID("_RayDirectionsAndStrength");
    public static readonly int Sources = Shader.PropertyToID("_RaySources");

    private Vector3 _source;
    /// <summary>
    /// Need not be unit length: the shader normalizes its x and z, ignores y, and draws nothing
    /// when that flat part is almost zero.
    /// </summary>
    private Vector3 _direction;
    private float _strength;
    private bool _sourceNeedsUpdate = true;
    private bool _directionNeedsUpdate = true;

    public ArenaRay() { }

    public ArenaRay(Vector3 source, Vector3 direction, float strength)
    {
        _source = source;
        _direction = direction;
        _strength = strength;
    }

    public Vector3 Source => _source;

    public Vector3 Direction => _direction;

    public float Strength => _strength;

    public void SetSource(Vector3 position)
    {
        _source = position;
        _sourceNeedsUpdate = true;
    }

    public void SetDirection(Vector3 direction)
    {
        _direction = direction;
        _directionNeedsUpdate = true;
    }

    public virtual void SetStrength(float value)
    {
        _strength = value;
        _directionNeedsUpdate = true;
    }

    /// <summary>
    /// The order fixes the bits of NeedsUpdate: the id at position k + 1 belongs to bit k, so
    /// Directions is bit 0 and Sources bit 1.
    /// </summary>
    public virtual List<int> GetPropertyIds() => [Count, Directions, Sources];

    public virtual int NeedsUpdate()
    {
        // After only SetStrength(0.5f) the mask is 1; after only SetSource it is 2; a new ray
        // gives 3.
        var mask = (_directionNeedsUpdate ? 1 : 0) | (_sourceNeedsUpdate ? 2 : 0);
        _directionNeedsUpdate = false;
        _sourceNeedsUpdate = false;
        return mask;
    }

    public virtual Vector4 GetData(int propertyId)
    {
        if (propertyId == Sources) return new Vector4(_source, 0);
        if (propertyId == Directions) return new Vector4(_direction, _strength);
        if (propertyId == Count) throw new ArgumentException("Should not be called for count", nameof(propertyId));
        throw new ArgumentException($"Invalid property id {propertyId}", nameof(propertyId));
    }

    public virtual int GetMaxSize() => MaxSize;
}
