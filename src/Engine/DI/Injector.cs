/*
 * Finds the marked members of a target's runtime type by reflection and fills them with services
 * resolved from the caller's Autofac context. A type's member plan is built on first request and
 * cached in a static table, so later calls only resolve and assign. Which objects were already
 * filled is not tracked: a second Inject assigns again and reruns the methods, so callers must
 * guard against repeats, as InjectOnce does.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Autofac;
using Autofac.Core;

namespace Gobble.Engine.DI;

/// <summary>
/// Fills the <see cref="InjectAttribute"/> members of objects the container did not create (scene components,
/// field-injected services): base classes first, fields and properties before methods.
/// </summary>
public static class Injector
{
    /// <summary>
    /// DeclaredOnly limits each query to one class's own members; the walk over base classes then
    /// also reaches their private members, which a query on the derived type omits.
    /// </summary>
    private const BindingFlags MEMBERS =
        BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly ConcurrentDictionary<Type, InjectPlan> Plans = new();

    public static bool HasInjectMembers(Type type) => PlanFor(type).HasMembers;

    public static void Inject(IComponentContext context, object target)
    {
        var plan = PlanFor(target.GetType());
        if (!plan.HasMembers) return;
        foreach (var field in plan.Fields) field.SetValue(target, Resolve(context, field.FieldType, target, field.Name));
        foreach (var property in plan.Properties) property.SetValue(target, Resolve(context, property.PropertyType, target, property.Name));
        foreach (var method in plan.Methods)
        {
            // Arguments are resolved before the call, so a failed one leaves this method unrun,
            // while members filled earlier keep their values.
            var args = method.GetParameters().Select(p => Resolve(context, p.ParameterType, target, $"{method.Name}({p.Name})")).ToArray();
            try
            {
                method.Invoke(target, args);
            }
            catch (TargetInvocationException e) when (e.InnerException != null)
            {
                // Rethrows the method's own exception with its stack trace, not the reflection
                // wrapper.
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            }
        }
    }

    private static object Resolve(IComponentContext context, Type type, object target, string member)
    {
        try
        {
            return context.Resolve(type);
        }
        catch (DependencyResolutionException e)
        {
            throw new DependencyResolutionException(
                $"Cannot inject {target.GetType().Name}.{member}: {type.FullName} is not bound in this scope. {e.Message}", e);
        }
    }

    /// <summary>
    /// Racing threads may each build a plan, but GetOrAdd keeps one.
    /// </summary>
    private static InjectPlan PlanFor(Type type) => Plans.GetOrAdd(type, static t => new InjectPlan(t));

    private sealed class InjectPlan
    {
        public InjectPlan(Type type)
        {
            // The stack reverses the upward walk: for C : B : A it yields A, B, C.
            var hierarchy = new Stack<Type>();
            for (var t = type; t != null && t != typeof(object); t = t.BaseType) hierarchy.Push(t);
            foreach (var t in hierarchy)
            {
                Fields.AddRange(t.GetFields(MEMBERS).Where(f => f.IsDefined(typeof(InjectAttribute))));
                Properties.AddRange(t.GetProperties(MEMBERS).Where(p => p.IsDefined(typeof(InjectAttribute))));
            }
            foreach (var t in hierarchy) Methods.AddRange(t.GetMethods(MEMBERS).Where(m => m.IsDefined(typeof(InjectAttribute))));
            HasMembers = Fields.Count + Properties.Count + Methods.Count > 0;
        }

        public List<FieldInfo> Fields { get; } = new();
        public List<PropertyInfo> Properties { get; } = new();
        public List<MethodInfo> Methods { get; } = new();
        public bool HasMembers { get; }
    }
}
