using System.Reflection;

namespace Hollin.AutoReferences;

public static class ServiceUtility
{
    /// <summary>Calls <paramref name="newProcedure"/> for values new in <paramref name="setValue"/> and <paramref name="deleteProcedure"/> for those gone; then the actual values become the set.</summary>
    public static void SortValues<T>(List<T> actualValues, IEnumerable<T> setValue, Action<T>? newProcedure = null, Action<T>? deleteProcedure = null)
    {
        var wanted = setValue.ToList();
        foreach (var value in wanted)
            if (!actualValues.Remove(value)) newProcedure?.Invoke(value);
        if (deleteProcedure is not null)
            foreach (var left in actualValues.ToArray()) deleteProcedure(left);
        actualValues.Clear();
        actualValues.AddRange(wanted);
    }

    /// <summary>The type arguments of the first interface of <paramref name="checkedType"/> that is a form of <paramref name="genericDefinition"/>.</summary>
    public static bool ValidateGenericType(Type genericDefinition, Type checkedType, out Type[]? genericTypes)
    {
        foreach (var i in checkedType.GetInterfaces())
            if (i.IsGenericType && i.GetGenericTypeDefinition() == genericDefinition)
            {
                genericTypes = i.GetGenericArguments();
                return true;
            }
        genericTypes = null;
        return false;
    }

    public static void AutoGenericInvoke(object argument, Type argumentGenericDefinition, MethodInfo actionGenericMethod, object invokerObject)
    {
        if (!ValidateGenericType(argumentGenericDefinition, argument.GetType(), out var types)) return;
        foreach (var t in types!) actionGenericMethod.MakeGenericMethod(t).Invoke(invokerObject, new[] { argument });
    }
}
