using MergeLane.Engine;

namespace MergeLane.Game;

/// <summary>Base of every balance table: the records of one file, in file order.</summary>
public abstract partial class TableClass<T> where T : class
{
    /// <summary>The records, in file order (JSON key "list").</summary>
    public List<T> list = new();

    /// <summary>Record by integer id; table types that have one override this.</summary>
    public virtual T? GetConfig(int id)
    {
        Log.Error("请在子类中实现查找方法");
        throw new NotImplementedException(GetType().Name + ".GetConfig(int)");
    }

    /// <summary>Record by text id; table types that have one override this.</summary>
    public virtual T? GetConfig(string id)
    {
        Log.Error("请在子类中实现查找方法");
        throw new NotImplementedException(GetType().Name + ".GetConfig(string)");
    }

    /// <summary>The first record for which <paramref name="match"/> holds, or none.</summary>
    public T? GetConfig(Predicate<T> match)
    {
        foreach (var item in list)
            if (match(item)) return item;
        return null;
    }

    /// <summary>A new list of every record for which <paramref name="match"/> holds, in file order.</summary>
    public List<T> GetConfigAll(Predicate<T> match)
    {
        var result = new List<T>();
        foreach (var item in list)
            if (match(item)) result.Add(item);
        return result;
    }
}

/// <summary>A record that can be drawn by weight.</summary>
public interface IRandomWeight
{
    int Weight();
}

/// <summary>Draws one record with a chance proportional to its weight.</summary>
public partial class RandomByWeight<T> where T : IRandomWeight
{
    private readonly List<T> _items;
    private readonly int _totalWeight;

    public RandomByWeight(IEnumerable<T> items)
    {
        _items = new List<T>(items);
        long total = 0;
        foreach (var item in _items) total += Math.Max(0, item.Weight());
        _totalWeight = (int)Math.Min(int.MaxValue, total);
    }

    public int TotalWeight => _totalWeight;
    public int Count => _items.Count;

    /// <summary>A 32-bit seed from the cryptographic source.</summary>
    public static int GetRandomSeed() => BitConverter.ToInt32(Crypto.RandomBytes(4), 0);

    /// <summary>
    /// One record. The draw comes from the game's random service so that runs can be replayed; the
    /// walk is in list order, a record of weight 0 is never drawn while another has weight.
    /// </summary>
    public T Random()
    {
        if (_items.Count == 0)
        {
            Log.Error("权重随机配置有问题，请检查:" + typeof(T).Name);
            return default!;
        }
        var r = _totalWeight > 0 ? Services.Random.Next(0, _totalWeight) : 0;
        foreach (var item in _items)
        {
            var w = item.Weight();
            if (w <= 0) continue;
            if (r < w) return item;
            r -= w;
        }
        Log.Error("权重随机配置有问题，请检查:" + typeof(T).Name);
        return _items[0];
    }
}

/// <summary>One text resource of a table folder.</summary>
public sealed class TextResource
{
    public string name = "";
    public string text = "";
    public TextResource() { }
    public TextResource(string name, string text) { this.name = name; this.text = text; }
}
