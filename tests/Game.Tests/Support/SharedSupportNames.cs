// The names these tests used before the shared test-support project, kept for work still in flight.
#pragma warning disable IDE0005 // unused until such work lands
global using ShellLog = BusCity.Testing.LogCapture;
global using UpdateTestServer = BusCity.Testing.TestHttpServer;
