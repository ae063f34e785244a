using System.Reflection;
using Xunit.Sdk;

namespace Beatkeeper.Platform.Tests.Storage;

/// <summary>One row of the damaged-store table, skipped with the reason when this machine cannot make the damage.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true)]
public sealed class DamageAttribute : DataAttribute
{
    private readonly StoreDamage _damage;

    public DamageAttribute(StoreDamage damage)
    {
        _damage = damage;
        Skip = damage switch
        {
            StoreDamage.ReadOnlyFile or StoreDamage.ReadOnlyFolder => FileSystemFaults.WhyNoReadOnly,
            StoreDamage.FullDisk => FileSystemFaults.WhyNoFullDisk,
            _ => null,
        };
    }

    public override IEnumerable<object[]> GetData(MethodInfo testMethod) => [[_damage]];
}
