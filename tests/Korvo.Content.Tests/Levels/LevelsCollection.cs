/*
 * Shares one LevelsFixture among the test classes that name this collection.
 */
namespace Korvo.Content.Tests.Levels;

[CollectionDefinition(Name)]
public sealed class LevelsCollection : ICollectionFixture<LevelsFixture>
{
    public const string Name = "levels";
}
