using Xunit;

// The word manager registers itself class-wide (Singleton<WordManager>.Instance), so two screens
// built at once by parallel tests would see each other's word manager.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
