using System.Collections;
using System.Collections.Immutable;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json.Serialization;
using MergeLane.Engine;

namespace MergeLane.Game.Tests.Startup;

/// <summary>
/// One reset for all static state: every mutable static of the engine and the game is either put back by
/// <see cref="App.Reset"/> or marked <see cref="OutlivesResetAttribute"/> with its reason. Each static is dirtied in
/// turn and must be back after the reset, so a new static that the reset forgets fails here by name.
/// </summary>
public class StaticResetTests
{
    private static readonly Assembly[] GameAssemblies = { typeof(App).Assembly, typeof(GameStatics).Assembly };

    private const BindingFlags Statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>Types whose static fields are state: the generated ones (lambda caches, the JSON context) are not.</summary>
    private static IEnumerable<Type> StateTypes()
    {
        foreach (var asm in GameAssemblies)
        {
            foreach (var type in asm.GetTypes())
            {
                if (IsGenerated(type) || typeof(JsonSerializerContext).IsAssignableFrom(type)) continue;
                if (!type.IsGenericTypeDefinition) { yield return type; continue; }
                if (type == typeof(SingletonBehaviour<>))
                {
                    // one registration per manager type
                    foreach (var manager in asm.GetTypes().Where(t => !t.IsAbstract && !t.IsGenericTypeDefinition && IsManager(t)))
                        yield return type.MakeGenericType(manager);
                }
                else if (type.GetFields(Statics).Any(f => !f.IsLiteral)) yield return type; // reported below
            }
        }
    }

    private static bool IsManager(Type t)
    {
        for (var b = t.BaseType; b != null; b = b.BaseType)
            if (b.IsGenericType && b.GetGenericTypeDefinition() == typeof(SingletonBehaviour<>)) return true;
        return false;
    }

    private static bool IsGenerated(Type t)
    {
        for (var x = t; x != null; x = x.DeclaringType)
            if (x.Name.Contains('<') || x.IsDefined(typeof(CompilerGeneratedAttribute), false)) return true;
        return false;
    }

    private static string Name(FieldInfo f) => f.DeclaringType!.FullName + "." + f.Name;

    /// <summary>Static fields the reset must put back: not constants, not marked, not read-only unless they hold a mutable collection.</summary>
    private static List<FieldInfo> Covered()
    {
        var fields = new List<FieldInfo>();
        foreach (var type in StateTypes())
        {
            foreach (var f in type.GetFields(Statics))
            {
                if (f.IsLiteral || f.IsDefined(typeof(OutlivesResetAttribute))) continue;
                if (f.IsInitOnly && !IsMutableCollection(f.FieldType)) continue;
                fields.Add(f);
            }
        }
        return fields;
    }

    private static bool IsMutableCollection(Type t)
    {
        if (t.IsArray || t.IsValueType || t == typeof(string)) return false;
        if (t.IsGenericType && t.Namespace is "System.Collections.Immutable" or "System.Collections.Frozen") return false;
        if (t.Namespace == "System.Collections.ObjectModel" && t.Name.StartsWith("ReadOnly", StringComparison.Ordinal)) return false;
        return typeof(IList).IsAssignableFrom(t) || typeof(IDictionary).IsAssignableFrom(t)
            || t.GetInterfaces().Any(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(ICollection<>));
    }

    [Fact]
    public void EveryMutableStaticIsPutBackByTheOneReset()
    {
        GameFixture.Reset();
        var problems = new List<string>();
        foreach (var type in StateTypes().Where(t => t.IsGenericTypeDefinition))
            problems.Add(type.FullName + ": a generic type with static state (give each closed type its reset)");

        var fields = Covered();
        Assert.Contains(fields, f => Name(f) == typeof(WinPhoneMiscTbl).FullName + "." + nameof(WinPhoneMiscTbl.MAX_ROUND));
        Assert.Contains(fields, f => f.DeclaringType == typeof(SingletonBehaviour<DataManager>));
        Assert.Contains(fields, f => Name(f) == typeof(TableManager).FullName + "." + nameof(TableManager.allDics));

        foreach (var f in fields)
        {
            GameFixture.Reset();
            var before = Snapshot(f);
            object? dirtied;
            try { dirtied = Dirty(f); }
            catch (Exception e) { problems.Add(Name(f) + ": could not be dirtied (" + e.GetType().Name + ": " + e.Message + ")"); continue; }
            try { GameFixture.Reset(); }
            catch (Exception e) { problems.Add(Name(f) + ": the reset failed after it was dirtied (" + e.Message + ")"); continue; }
            var after = f.GetValue(null);
            if (!PutBack(before, after, dirtied)) problems.Add(Name(f) + ": not put back by App.Reset (mark it [OutlivesReset] with its reason, or reset it in GameStatics)");
        }
        GameFixture.Reset();
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void NoStaticArrayIsOpenToChangeFromOutsideItsType()
    {
        // a shared array is a constant only in name: anyone can write its elements (ImmutableArray is the form)
        var open = StateTypes().SelectMany(t => t.GetFields(Statics))
            .Where(f => f.FieldType.IsArray && !f.IsPrivate && !f.IsDefined(typeof(OutlivesResetAttribute)))
            .Select(Name).ToList();
        Assert.Empty(open);
    }

    [Fact]
    public void WhatOutlivesTheResetSaysWhy()
    {
        var unexplained = StateTypes().SelectMany(t => t.GetFields(Statics))
            .Where(f => f.GetCustomAttribute<OutlivesResetAttribute>() is { } a && string.IsNullOrWhiteSpace(a.Reason))
            .Select(Name).ToList();
        Assert.Empty(unexplained);
    }

    [Fact]
    public void TheEnginesResetHasOneListenerTheGamesReset()
    {
        GameFixture.Reset();
        var listeners = (Delegate?)typeof(App).GetField(nameof(App.Reseted), Statics)!.GetValue(null);
        Assert.NotNull(listeners);
        var only = Assert.Single(listeners!.GetInvocationList());
        Assert.Equal(typeof(GameStatics).GetMethod(nameof(GameStatics.Reset)), only.Method);
    }

    [Fact]
    public void ThePrizePoolRoundsStartAgainAfterTheReset()
    {
        GameFixture.Reset();
        WinPhoneMiscTbl.MAX_ROUND = 7;
        GameFixture.Reset();
        Assert.Equal(WinPhoneMiscTbl.StartRounds, WinPhoneMiscTbl.MAX_ROUND);
        Assert.Equal(3, WinPhoneMiscTbl.StartRounds);
    }

    // ---- dirtying ----

    private sealed record Snap(object? Value, int? Count);

    /// <summary>The value, and for a read-only field holding a collection its size (the reset empties or refills it).</summary>
    private static Snap Snapshot(FieldInfo f) =>
        f.GetValue(null) is IEnumerable e and not string && f.IsInitOnly
            ? new Snap(e, e.Cast<object?>().Count())
            : new Snap(f.GetValue(null), null);

    /// <summary>Changes the field (or the collection it holds); returns the dirty value.</summary>
    private static object? Dirty(FieldInfo f)
    {
        var current = f.GetValue(null);
        if (f.IsInitOnly) return AddTo(current!);
        var dirty = DirtyValue(f.FieldType, current);
        f.SetValue(null, dirty);
        return dirty;
    }

    /// <summary>Adds an element to the collection and returns it (a key for a dictionary).</summary>
    private static object? AddTo(object collection)
    {
        var t = collection.GetType();
        if (collection is IDictionary d)
        {
            var args = DictionaryTypes(t);
            var key = DirtyValue(args[0], null)!;
            d[key] = DirtyValue(args[1], null);
            return key;
        }
        var item = collection is IList ? DirtyValue(ElementType(t), null) : null;
        if (collection is IList l) { l.Add(item); return item; }
        var add = t.GetMethod("Add") ?? t.GetMethod("Enqueue") ?? t.GetMethod("Push")
            ?? throw new InvalidOperationException("no way to add to " + t.Name);
        item = DirtyValue(add.GetParameters()[0].ParameterType, null);
        add.Invoke(collection, new[] { item });
        return item;
    }

    private static Type[] DictionaryTypes(Type t) =>
        t.GetInterfaces().First(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(IDictionary<,>)).GetGenericArguments();

    private static Type ElementType(Type t) =>
        t.GetInterfaces().First(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(IList<>)).GetGenericArguments()[0];

    /// <summary>A value of the type that is not <paramref name="current"/>.</summary>
    private static object? DirtyValue(Type t, object? current)
    {
        var u = Nullable.GetUnderlyingType(t) ?? t;
        if (u == typeof(bool)) return !(current is true);
        if (u == typeof(int)) return (current is int i ? i : 0) + 7;
        if (u == typeof(long)) return (current is long l ? l : 0) + 7;
        if (u == typeof(float)) return (current is float fl ? fl : 0) + 7;
        if (u == typeof(double)) return (current is double db ? db : 0) + 7;
        if (u == typeof(string)) return (current as string ?? "") + "·dirty";
        if (u.IsEnum) return Enum.ToObject(u, Convert.ToInt64(current ?? 0) + 1);
        if (u == typeof(Vector2)) return (current is Vector2 v ? v : default) + Vector2.One;
        if (u == typeof(Vector3)) return (current is Vector3 v3 ? v3 : default) + Vector3.One;
        if (typeof(Delegate).IsAssignableFrom(u)) return NoOp(u);
        if (u.IsValueType) throw new InvalidOperationException("no dirty value for " + u.Name);
        if (u.IsArray) return Array.CreateInstance(u.GetElementType()!, 1);
        var concrete = current?.GetType() ?? Concrete(u);
        return Fresh(concrete);
    }

    private static Delegate NoOp(Type delegateType)
    {
        var invoke = delegateType.GetMethod("Invoke")!;
        var parameters = invoke.GetParameters().Select(p => Expression.Parameter(p.ParameterType, p.Name)).ToArray();
        Expression body = invoke.ReturnType == typeof(void) ? Expression.Empty() : Expression.Default(invoke.ReturnType);
        return Expression.Lambda(delegateType, body, parameters).Compile();
    }

    private static Type Concrete(Type t)
    {
        if (!t.IsAbstract && !t.IsInterface) return t;
        return GameAssemblies.SelectMany(a => a.GetTypes())
            .First(c => !c.IsAbstract && !c.IsInterface && !c.IsGenericTypeDefinition && t.IsAssignableFrom(c) && !IsGenerated(c));
    }

    private static object Fresh(Type t)
    {
        if (t == typeof(object)) return new object();
        var ctor = t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // behaviours are made by objects; any other type with a plain constructor is built by it
        if (ctor != null && !typeof(Component).IsAssignableFrom(t)) return ctor.Invoke(null);
        return RuntimeHelpers.GetUninitializedObject(t);
    }

    /// <summary>The reset gave the value it starts with: the same value, the same contents, or a new value of the same kind.</summary>
    private static bool PutBack(Snap before, object? after, object? dirtied)
    {
        if (before.Count is { } count)
        {
            // the same collection, emptied or filled again as it was, without the added element
            var items = ((IEnumerable)after!).Cast<object?>().ToArray();
            var keys = after is IDictionary d ? d.Keys.Cast<object?>() : items;
            return ReferenceEquals(before.Value, after) && items.Length == count && !keys.Contains(dirtied);
        }
        if (Equals(before.Value, after)) return true;
        if (after == null || before.Value == null || after.GetType() != before.Value.GetType()) return false;
        return !ReferenceEquals(after, dirtied) && !Equals(after, dirtied);
    }
}
