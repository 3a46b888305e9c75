using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Engine.Rendering;

namespace Lounge.Games.Arena.Sumo.Marks;

/// <summary>
/// The shapes of one type shown on a material: slots 0..count-1 hold them in array order. The arrays are made once
/// at their full capacity; <see cref="Update"/> pushes the count only when it changed and an array only when one of
/// its entries changed or slots moved, always whole, so the shader sees arrays of one fixed length.
/// </summary>
public sealed class ShaderProperty<T> : IShaderProperty where T : IShaderShape, new()
{
    public const string SettingIndexLog = "[ShaderProperty] Setting index {0}";
    public const string RemoveMissingError = "[ShaderProperty] Tried removing a shape that was not added or was already removed";

    private readonly List<int> _propertyIds;
    private readonly IShaderShape?[] _shapeList;
    private readonly float[] _timestamps;
    private readonly List<Vector4[]> _horizontalValues;
    private int _count;
    private readonly int _maxSize;
    private bool _countChanged;
    private bool _forceUpdate;

    public ShaderProperty()
    {
        // A default shape answers the identifiers and the capacity without instance data.
        var prototype = new T();
        _propertyIds = prototype.GetPropertyIds();
        _maxSize = Math.Max(0, prototype.GetMaxSize());
        _shapeList = new IShaderShape?[_maxSize];
        _timestamps = new float[_maxSize];
        _horizontalValues = new List<Vector4[]>(Math.Max(0, _propertyIds.Count - 1));
        for (var k = 1; k < _propertyIds.Count; k++) _horizontalValues.Add(new Vector4[_maxSize]);
    }

    public int Count => _count;

    public int MaxSize => _maxSize;

    /// <summary>The shape in a slot (null when the slot was never filled).</summary>
    public IShaderShape? ShapeAt(int slot) => _shapeList[slot];

    /// <summary>
    /// Shows a shape in the next free slot; when every slot is used it replaces the oldest one (the first among
    /// equally old ones), which is dropped without notice.
    /// </summary>
    public void Add(IShaderShape shape)
    {
        ArgumentNullException.ThrowIfNull(shape);
        if (_maxSize == 0) return;
        int slot;
        if (_count < _maxSize)
        {
            slot = _count;
            _count++;
            _countChanged = true;
        }
        else
        {
            slot = 0;
            for (var i = 1; i < _count; i++)
                if (_timestamps[i] < _timestamps[slot]) slot = i;
        }
        Log.Info(SettingIndexLog, slot);
        _shapeList[slot] = shape;
        _timestamps[slot] = (float)Time.ScaledTime;
    }

    public void Remove(IShaderShape shape)
    {
        var slot = -1;
        for (var i = 0; i < _shapeList.Length && slot < 0; i++)
            if (ReferenceEquals(_shapeList[i], shape)) slot = i;
        if (slot < 0 || slot >= _count)
        {
            Log.Error(RemoveMissingError);
            return;
        }
        _count--;
        if (slot != _count)
        {
            (_timestamps[slot], _timestamps[_count]) = (_timestamps[_count], _timestamps[slot]);
            (_shapeList[slot], _shapeList[_count]) = (_shapeList[_count], _shapeList[slot]);
            foreach (var values in _horizontalValues) (values[slot], values[_count]) = (values[_count], values[slot]);
        }
        _countChanged = true;
        _forceUpdate = true;
    }

    /// <summary>Writes changed shapes into the arrays and pushes what changed to the material.</summary>
    public void Update(Material material)
    {
        ArgumentNullException.ThrowIfNull(material);
        var union = 0;
        for (var i = 0; i < _count; i++)
        {
            var shape = _shapeList[i]!;
            var mask = shape.NeedsUpdate();
            if (mask == 0 && !_forceUpdate) continue;
            for (var k = 0; k < _horizontalValues.Count; k++) _horizontalValues[k][i] = shape.GetData(_propertyIds[k + 1]);
            union |= mask;
        }
        if (_forceUpdate || _countChanged) material.SetInt(_propertyIds[0], _count);
        for (var k = 0; k < _horizontalValues.Count; k++)
            if (_forceUpdate || (union & (1 << k)) != 0) material.SetVectorArray(_propertyIds[k + 1], _horizontalValues[k]);
        _countChanged = false;
        _forceUpdate = false;
    }
}
