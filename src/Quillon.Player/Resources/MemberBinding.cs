using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Quillon.Player.Resources;

/// <summary>Reads one stored member's value and stores it into a field or settable property, without reflection per value.</summary>
internal abstract class MemberBinding
{
    protected MemberBinding(string name) => Name = name;

    /// <summary>
    /// Compiling an accessor costs far more than a few reflected calls, and the first compile in a process loads
    /// the expression compiler: accessors, factories and writers are compiled only once used this often, so
    /// reading and writing the small files of a start never needs it.
    /// </summary>
    internal const int CompileAfter = 32;

    public string Name { get; }

    public abstract void Read(ReadContext ctx, object instance);

    public static MemberBinding Create(Type owner, MemberInfo member)
    {
        Type valueType = member is FieldInfo f ? f.FieldType : ((PropertyInfo)member).PropertyType;
        // the common member types without building a generic type by reflection
        if (valueType == typeof(string))
            return new MemberBinding<string>(owner, member);
        if (valueType == typeof(float))
            return new MemberBinding<float>(owner, member);
        if (valueType == typeof(int))
            return new MemberBinding<int>(owner, member);
        if (valueType == typeof(bool))
            return new MemberBinding<bool>(owner, member);
        var kind = typeof(MemberBinding<>).MakeGenericType(valueType);
        return (MemberBinding)Activator.CreateInstance(kind, owner, member)!;
    }

    public static string TypeName(object? value) => value?.GetType().Name ?? "";
}

internal sealed class MemberBinding<T> : MemberBinding
{
    private readonly Type? _owner;
    private readonly MemberInfo? _member;
    private Action<object, T> _set;
    private int _uses;
    private readonly ValueReader<T> _reader = ValueReaders.For<T>();

    public MemberBinding(Type owner, MemberInfo member)
        : base(member.Name)
    {
        _owner = owner;
        _member = member;
        _set = member is FieldInfo field ? (o, v) => field.SetValue(o, v) : (o, v) => ((PropertyInfo)member).SetValue(o, v);
    }

    /// <summary>A member stored by code written for it; it is never compiled.</summary>
    public MemberBinding(string name, Action<object, T> store)
        : base(name)
    {
        _set = store;
    }

    public override void Read(ReadContext ctx, object instance)
    {
        byte tag = ctx.R.ReadByte();
        if (!_reader.TryRead(ctx, tag, out T value, out object? raw))
        {
            ctx.Error("Invalid cast: " + TypeName(raw) + " to " + typeof(T).Name + " in " + Name);
            return;
        }
        if (_member != null && ++_uses == CompileAfter)
            _set = MakeSetter(_owner!, _member);
        try
        {
            _set(instance, value);
        }
        catch (Exception)
        {
            // a setter that refuses the value counts as a failed store
            ctx.Error("Invalid cast: " + TypeName(value) + " to " + typeof(T).Name + " in " + Name);
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static Action<object, T> MakeSetter(Type owner, MemberInfo member)
    {
        if (member is FieldInfo { IsInitOnly: true } ro)
            return (o, v) => ro.SetValue(o, v);
        var obj = Expression.Parameter(typeof(object), "o");
        var value = Expression.Parameter(typeof(T), "v");
        // unboxing in place lets a struct record be filled inside its box
        Expression target = owner.IsValueType ? Expression.Unbox(obj, owner) : Expression.Convert(obj, owner);
        Expression access = member is FieldInfo f ? Expression.Field(target, f) : Expression.Property(target, (PropertyInfo)member);
        return Expression.Lambda<Action<object, T>>(Expression.Assign(access, value), obj, value).Compile();
    }
}
