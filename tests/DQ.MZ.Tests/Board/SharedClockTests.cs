/*
 * Checks the phase that RadianSyncManager keeps for the balls to share, then the balls of the
 * select screen that are driven by it. The phase tests set the frequency and drive the manager
 * directly or through host steps, comparing Rad with hand-computed angles. The nested SelectBalls
 * tests write cleared stages into a temporary save folder, let a ball update its particles and
 * read back rate and speed. Its constructor and Dispose both reset the save singletons, which are
 * static and would otherwise carry one test's progress into the next.
 */
using CsCheck;
using DQ.MZ.Ball;
using DQ.MZ.Common;
using DQ.MZ.Scenes.Tuning;
using DQ_Tool.Encrypt;
using DQ_Tool.IO;
using Nexo;
using Nexo.Hosting;
using Nexo.Platform;
using Nexo.Rendering;
using DQ.MZ.Tests.TestSupport;

namespace DQ.MZ.Tests.PlayBoard;

public sealed class SharedClockTests : GameTest
{
    [Fact]
    public void The_shared_phase_stays_within_0_and_2pi_whatever_the_frame_times()
    {
        using var host = GameTest.NewHost();
        RadianSyncManager sync = new Node("Sync").Add<RadianSyncManager>();
        // One world and one manager: the samples run one after another.
        Gen.Float[0f, 1000f].Array[1, 50].Select(Gen.Float[-20f, 20f]).Sample((frames, frequency) =>
        {
            // The manager is shared by the samples, so the phase goes back to zero or a sample
            // would depend on the ones before it.
            sync.Rad = 0f;
            sync._frequency = frequency;
            foreach (float dt in frames)
            {
                sync.Advance(dt);
                // Written as a negated range so that NaN fails too: every comparison with NaN is
                // false.
                if (!(sync.Rad >= 0f && sync.Rad < RadianSyncManager.TwoPi)) return false;
            }
            return true;
        }, threads: 1);
    }

    [Fact]
    public void The_shared_phase_advances_by_its_frequency_every_frame()
    {
        using var host = GameTest.NewHost(fixedDelta: 0.25f);
        RadianSyncManager sync = new Node("Sync").Add<RadianSyncManager>();
        sync._frequency = 2f;
        // Each step adds 0.25 s × 2 = 0.5 rad, so two steps give 1. After fourteen the sum is 7,
        // which wraps to 7 − 2π ≈ 0.717.
        host.Step(2);
        Assert.Equal(1f, sync.Rad, 4);
        host.Step(12);
        Assert.Equal(7f % RadianSyncManager.TwoPi, sync.Rad, 4);
    }

    public sealed class SelectBalls : GameTest
    {
        private readonly string _folder = Directory.CreateTempSubdirectory("lumaze-board-").FullName;
        private readonly HeadlessHost _host;

        public SelectBalls()
        {
            // The host comes first with the temporary folder as its app services; the singletons
            // are then reset so that they are created anew after it.
            _host = GameTest.NewHost(new FixedAppServices(_folder));
            Restart();
            GameParameterManager gm = new Node("GameParameters").Add<GameParameterManager>();
            (GameTuning.Default with { ReleaseNum = 10, MaxParticleNum = 110 }).ApplyTo(gm);
        }

        public override void Dispose()
        {
            Restart();
            _host.Dispose();
            try { Directory.Delete(_folder, recursive: true); }
            catch (IOException) { }
            base.Dispose();
        }

        private static void Restart()
        {
            SaveUtil.ResetInstance();
            FileIOManager.ResetInstance();
            EncryptManager.ResetInstance();
            PXSaveUtil.ResetInstance();
        }

        /// <summary>
        /// Marks stages 0 to count − 1 as cleared; a count of 0 writes nothing.
        /// </summary>
        private static void Clear(int level, int count)
        {
            for (int s = 0; s < count; s++) PXSaveUtil.SetStageSaveInfo(level, s, StageState.Clear, 1);
        }

        /// <summary>
        /// Only whole groups of ReleaseNum = 10 count: 17 cleared stages hold one full group, and
        /// the rate is (1 + 1) × 10 = 20. With 100 cleared it reaches 110, the MaxParticleNum set
        /// in the constructor.
        /// </summary>
        [Theory]
        [InlineData(0, 10, 10f, 10f)]
        [InlineData(17, 20, 10f, 11f)]
        [InlineData(40, 50, 11f, 12f)] // 11.5 rounds to the even 12
        [InlineData(100, 110, 12f, 13f)]
        public void A_select_ball_grows_by_one_release_group_at_a_time(int cleared, int rate, float x, float y)
        {
            Clear(2, cleared);
            var node = new Node("Ball");
            ParticleSystem particles = node.Add<ParticleSystem>();
            SelectBall ball = node.Add<SelectBall>();
            ball._xSpeed = 10f;
            ball._ySpeed = 10f;
            _host.World.FlushSpawns();

            ball.UpdateParticle(2);

            Assert.Equal(rate, particles.EmissionRate);
            Assert.Equal(x, ball.ActXSpeed);
            Assert.Equal(y, ball.ActYSpeed);
            Assert.InRange(ball.Phase, 0f, RadianSyncManager.TwoPi);
        }

        [Fact]
        public void The_master_ball_shares_its_emission_among_its_particle_systems()
        {
            Clear(1, 14);
            var node = new Node("Master");
            ParticleSystem[] systems = [node.Add<ParticleSystem>(), new Node("A", node).Add<ParticleSystem>(), new Node("B", node).Add<ParticleSystem>()];
            SelectMasterBall ball = node.Add<SelectMasterBall>();
            _host.World.FlushSpawns();

            ball.UpdateParticle(1);

            // The same whole number goes to the system on the ball's own node and to the two on
            // the nodes below it.
            Assert.All(systems, p => Assert.Equal(3f, p.EmissionRate));
            ball.SetActiveParicle(true);
            Assert.All(systems, p => Assert.True(p.IsPlaying));
        }
    }
}
